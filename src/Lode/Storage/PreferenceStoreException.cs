using System.IO;

namespace Lode
{
    /// <summary>The player data store cannot be read or written (permission, read-only file or folder, full disk, …).</summary>
    public sealed class PreferenceStoreException : IOException
    {
        public string FilePath { get; }

        /// <summary>What stands in the way, e.g. "/home/a/.local/share/x/prefs.db-shm: permission denied".</summary>
        public string Cause { get; }

        public PreferenceStoreException(string filePath, string cause)
            : base($"The player data store {filePath} cannot be used: {cause}")
        {
            FilePath = filePath;
            Cause = cause;
        }
    }
}
