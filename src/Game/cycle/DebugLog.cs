using Engine.Core;

/// <summary>Routes a message to the normal, warning or error log by a type value.</summary>
public static class DebugLog
{
    public enum LogType { Normal = 0, Warning = 1, Error = 2 }

    public static void Log(string message, LogType logType)
    {
        switch (logType)
        {
            case LogType.Normal: Engine.Core.Log.Info(message); break;
            case LogType.Warning: Engine.Core.Log.Warning(message); break;
            case LogType.Error: Engine.Core.Log.Error(message); break;
        }
    }

    public static void SystemLog(string message, LogType logType) => Log(message, logType);

    /// <summary>Editor-only notes; the built game writes nothing.</summary>
    public static void EditorLog(string message, LogType logType) { }
}
