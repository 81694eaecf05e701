namespace CodeBase.Platforms
{
    /// <summary>Turns its object at a steady rate, like a saw blade; it moves nothing else.</summary>
    public class Spinner : Behaviour
    {
        public Vector3 degreesPerSecond;

        protected override void Update()
            => transform.localRotation = transform.localRotation * Quaternions.Euler(degreesPerSecond * Time.deltaTime);
    }
}
