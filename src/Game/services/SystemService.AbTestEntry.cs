namespace Tamvo.HyperCasual;

public partial class SystemService
{
    /// <summary>One A/B test: its slot in the stored group list, its name and its candidate groups.</summary>
    public sealed class AbTestEntry
    {
        public int index;
        public string prefix;
        public string[] values;

        public AbTestEntry(int index, string prefix, string[] values)
        {
            this.index = index;
            this.prefix = prefix;
            this.values = values;
        }

        /// <summary>A test with the two groups "on" and "off".</summary>
        public static AbTestEntry CreateBool(int index, string prefix) => new(index, prefix, new[] { "on", "off" });
    }
}
