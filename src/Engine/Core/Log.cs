using System.Diagnostics;

namespace Engine.Core;

/// <summary>Kind of a log entry.</summary>
public enum LogType { Log = 0, Warning = 1, Error = 2, Exception = 3 }

/// <summary>Receives every log entry: message, stack trace and type. Main thread.</summary>
public delegate void LogHandler(string message, string stackTrace, LogType type);

/// <summary>The engine's log. Entries go to the console sink (unless muted) and to every subscriber.</summary>
public static class Log
{
    static LogHandler? _subscribers;
    static LogHandler? _problemSubscribers;
    static bool _dispatching;

    /// <summary>Number of warnings logged since start (or the last <see cref="ResetCounters"/>).</summary>
    public static int WarningCount { get; private set; }
    /// <summary>Number of errors and exceptions logged since start.</summary>
    public static int ErrorCount { get; private set; }
    /// <summary>When false nothing is written to the console; subscribers still receive entries.</summary>
    public static bool ConsoleEnabled { get; set; } = true;
    /// <summary>Entries below this type are not written to the console (the file sink and subscribers get all).</summary>
    public static LogType ConsoleMinimum { get; set; } = LogType.Log;
    /// <summary>Optional extra sink, e.g. a log file in the data folder.</summary>
    public static TextWriter? FileSink { get; set; }

    /// <summary>Subscribe to every entry; the publishing layer reports exceptions through this.</summary>
    public static event LogHandler MessageReceived
    {
        add => _subscribers += value;
        remove => _subscribers -= value;
    }

    /// <summary>Subscribe to warnings, errors and exceptions only: plain entries then cost no string for it.</summary>
    public static event LogHandler ProblemReceived
    {
        add => _problemSubscribers += value;
        remove => _problemSubscribers -= value;
    }

    public static void Info(string message) => Write(message, LogType.Log, null);

    /// <summary>An interpolated line, formatted in a reused buffer: no string is made unless a subscriber takes every entry.</summary>
    public static void Info(ref LogLine line)
    {
        try
        {
            if (_subscribers != null) { Write(new string(line.Text), LogType.Log, null); return; }
            lock (_writing)
            {
                if (ConsoleEnabled && LogType.Log >= ConsoleMinimum) Console.Out.WriteLine(line.Text);
                FileSink?.WriteLine(line.Text);
            }
        }
        finally { line.Release(); }
    }
    public static void Warning(string message) => Write(message, LogType.Warning, null);
    public static void Error(string message) => Write(message, LogType.Error, null);

    /// <summary>Logs an exception with its own stack trace.</summary>
    public static void Exception(Exception e) =>
        Write(e.GetType().Name + ": " + e.Message, LogType.Exception, e.StackTrace ?? "");

    public static void ResetCounters()
    {
        WarningCount = 0;
        ErrorCount = 0;
    }

    /// <summary>Removes every subscriber (tests and scene restarts).</summary>
    public static void ClearSubscribers()
    {
        _subscribers = null;
        _problemSubscribers = null;
    }

    // entries may come from a worker (start-up, pool threads): one at a time, each line whole
    static readonly object _writing = new();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Write(string message, LogType type, string? stackTrace)
    {
        lock (_writing) WriteLocked(message, type, stackTrace);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void WriteLocked(string message, LogType type, string? stackTrace)
    {
        if (type == LogType.Warning) WarningCount++;
        else if (type >= LogType.Error) ErrorCount++;

        if (ConsoleEnabled && type >= ConsoleMinimum)
        {
            var w = type == LogType.Log ? Console.Out : Console.Error;
            w.WriteLine(Prefix(type) + message);
        }
        FileSink?.WriteLine(Prefix(type) + message);

        var subs = _subscribers;
        if (type >= LogType.Warning) subs += _problemSubscribers;
        if (subs == null || _dispatching) return;
        // Stack traces are only built when someone listens; entries logged by a subscriber are not re-dispatched.
        stackTrace ??= type >= LogType.Warning ? new StackTrace(3, false).ToString() : "";
        _dispatching = true;
        try { subs(message, stackTrace, type); }
        finally { _dispatching = false; }
    }

    static string Prefix(LogType t) => t switch
    {
        LogType.Warning => "[warn] ",
        LogType.Error => "[error] ",
        LogType.Exception => "[exception] ",
        _ => "",
    };
}
