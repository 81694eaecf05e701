namespace Lode
{
    /// <summary>
    /// A component of a pooled copy (see <see cref="ObjectPool{T}"/>) that puts back what play changed in
    /// it when the copy is taken again, so that the copy comes back as a new one would.
    /// </summary>
    public interface IReusable
    {
        /// <summary>Runs while the copy is still switched off and placed, before its OnEnable.</summary>
        void OnReuse();
    }
}
