namespace CustomTools
{
    /// <summary>
    /// Base of the managers a scene holds once. <see cref="Instance"/> finds the scene's component on
    /// first use, or creates a hidden one when the scene has none.
    /// </summary>
    public abstract class Singleton<T> : Behaviour where T : Singleton<T>
    {
        private static T? _instance;

        public static T Instance
        {
            get
            {
                if (_instance) return _instance!;

                var found = FindObjectsOfType<T>();
                if (found.Length > 0)
                {
                    _instance = found[0];
                    if (found.Length > 1) Log.Error("There is more than one " + typeof(T).Name + " in the scene");
                }

                if (_instance == null)
                {
                    var holder = new GameObject(typeof(T).Name) { hideFlags = HideFlags.HideAndDontSave };
                    _instance = holder.AddComponent<T>();
                }
                return _instance!;
            }
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(_instance, this)) _instance = null;
        }
    }
}
