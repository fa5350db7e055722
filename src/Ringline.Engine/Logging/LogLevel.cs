namespace Ringline.Engine.Logging;

/// <summary>How much a log line matters; lines below the console level still go to the file.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
