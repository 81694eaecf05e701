/*
 * Holds a settings reply's error detail as one key and value.
 */
namespace Orvela
{
    [Serializable]
    public class ErrorDataStruct
    {
        public string Key = "";
        public string Value = "";
    }
}
