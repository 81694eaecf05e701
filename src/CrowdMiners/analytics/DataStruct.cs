/*
 * Carries the payload of a settings reply, its parameters non-null from creation.
 */
namespace Orvela
{
    [Serializable]
    public class DataStruct
    {
        public StatsParamsStruct StatsParams = new();
    }
}
