namespace CustomTools.UI
{
    /// <summary>Root component of every screen template; the screen manager makes a fresh copy per show.</summary>
    public abstract class Screen : Behaviour
    {
        [SerializeField] protected float _timeToOpenScreen;
        [SerializeField] protected float _timeToCloseScreen;

        public virtual void OnShow() { }

        public virtual void OnHide() { }
    }
}
