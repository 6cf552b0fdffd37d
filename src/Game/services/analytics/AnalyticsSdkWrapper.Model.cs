namespace Tamvo.HyperCasual;

public sealed partial class AnalyticsSdkWrapper
{
    /// <summary>Longest text a parameter carries; longer texts are cut.</summary>
    public const int MaxStringLength = 99;

    public enum EventType { AppOpen = 0, LevelStart = 1, LevelEnd = 2, Custom = 3 }

    public enum ParamType { LevelName = 0, Index = 1, Custom = 2 }

    public enum ValueType { Int = 0, Float = 1, String = 2 }

    /// <summary>One event parameter: a standard or custom name and a typed value.</summary>
    public readonly struct Param
    {
        public readonly ParamType Type;
        public readonly ValueType ValueType;
        public readonly string? CustomName;
        public readonly string StringValue;
        public readonly long IntValue;
        public readonly double FloatValue;

        public Param(ParamType type, long value) : this(type, null, ValueType.Int, null, value, 0) { }
        public Param(ParamType type, double value) : this(type, null, ValueType.Float, null, 0, value) { }
        public Param(ParamType type, string? value) : this(type, null, ValueType.String, value, 0, 0) { }
        public Param(string customName, long value) : this(ParamType.Custom, customName, ValueType.Int, null, value, 0) { }
        public Param(string customName, double value) : this(ParamType.Custom, customName, ValueType.Float, null, 0, value) { }
        public Param(string customName, string? value) : this(ParamType.Custom, customName, ValueType.String, value, 0, 0) { }

        Param(ParamType type, string? customName, ValueType valueType, string? text, long i, double f)
        {
            Type = type;
            CustomName = customName;
            ValueType = valueType;
            StringValue = Cut(text);
            IntValue = i;
            FloatValue = f;
        }

        /// <summary>The text as a parameter carries it: at most <see cref="MaxStringLength"/> characters, never null.</summary>
        public static string Cut(string? text) =>
            text == null ? "" : text.Length <= MaxStringLength ? text : text.Substring(0, MaxStringLength);
    }

    /// <summary>One queued event: its kind, the custom name (for custom events only) and its parameters.</summary>
    public readonly struct Event
    {
        public readonly EventType Type;
        public readonly string? CustomName;
        public readonly IReadOnlyList<Param>? Parameters;

        public Event(EventType type, string? customName, IReadOnlyList<Param>? parameters)
        {
            Type = type;
            CustomName = type == EventType.Custom ? customName : null;
            Parameters = parameters;
        }
    }

    /// <summary>User properties waiting to be set, once.</summary>
    public sealed class UserProperty
    {
        public UserProperty(IReadOnlyList<KeyValuePair<string, string>> pairs) => Pairs = pairs;

        public IReadOnlyList<KeyValuePair<string, string>> Pairs { get; }
        public bool Sent { get; set; }
    }
}
