namespace Dustline.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// The engine's diagnostic log. Lines go to every sink; tests attach a capture.
/// Repeated failures from one source are throttled so a broken component cannot flood it.
/// </summary>
public sealed class EngineLog
{
    private readonly List<Action<LogEntry>> sinks = new();
    private readonly Dictionary<string, int> throttled = new();
    private readonly HashSet<string> said = new();
    private Func<long> frameSource = () => 0;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>How many times one throttle key may log before it goes quiet.</summary>
    public int ThrottleLimit { get; set; } = 5;

    internal void BindFrameSource(Func<long> source) => frameSource = source;

    public void AddSink(Action<LogEntry> sink) => sinks.Add(sink);
    public void RemoveSink(Action<LogEntry> sink) => sinks.Remove(sink);

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var entry = new LogEntry(level, message, frameSource());
        for (int i = 0; i < sinks.Count; i++) sinks[i](entry);
    }

    /// <summary>Logs at most <see cref="ThrottleLimit"/> times per key; then once says it goes quiet.</summary>
    public void Throttled(string key, LogLevel level, string message)
    {
        throttled.TryGetValue(key, out int count);
        if (count > ThrottleLimit) return;
        throttled[key] = count + 1;
        if (count == ThrottleLimit) Write(level, $"{message} (further messages of this kind are suppressed)");
        else Write(level, message);
    }

    /// <summary>Logs the first message under a key and nothing more for it; true when this call wrote it.</summary>
    public bool Once(string key, LogLevel level, string message)
    {
        if (!said.Add(key)) return false;
        Write(level, message);
        return true;
    }

    /// <summary>Writes every line to standard error as "[level] message".</summary>
    public void AddConsoleSink() => AddSink(e => Console.Error.WriteLine($"[{e.Level}] {e.Message}"));
}

/// <summary>Collects log lines in memory; handy for tests and the headless runner.</summary>
public sealed class LogCapture
{
    public List<LogEntry> Entries { get; } = new();
    public LogCapture(EngineLog log) => log.AddSink(Entries.Add);
    public bool Contains(string fragment) => Entries.Exists(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);
}
