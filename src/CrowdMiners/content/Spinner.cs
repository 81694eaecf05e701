namespace CodeBase.Content
{
    /// <summary>Turns its object at a steady rate; scenery motion only.</summary>
    public class Spinner : Behaviour
    {
        public Vector3 degreesPerSecond;

        protected override void Update()
            => transform.localRotation = transform.localRotation * Quaternions.Euler(degreesPerSecond * Time.deltaTime);
    }
}
