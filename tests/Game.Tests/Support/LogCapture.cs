/*
 * Listens to the static Log from construction until Dispose and keeps entries in order of arrival;
 * hold it in a using, so that the handler is removed and the previous console setting comes back
 * even when an assertion throws.
 */
using Engine.Core;

namespace Game.Tests.Support;

/// <summary>Records every log entry while alive; the console stays quiet.</summary>
public sealed class LogCapture : IDisposable
{
    readonly bool _console;
    public readonly List<(string message, LogType type)> Entries = new();

    public LogCapture()
    {
        _console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        Log.MessageReceived += OnMessage;
    }

    void OnMessage(string message, string stackTrace, LogType type) => Entries.Add((message, type));

    /// <summary>
    /// Filters lazily, reading Entries only while the result is enumerated.
    /// </summary>
    public IEnumerable<string> Of(LogType type)
    {
        foreach (var e in Entries)
            if (e.type == type) yield return e.message;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.ConsoleEnabled = _console;
    }
}
