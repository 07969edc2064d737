namespace Trailbook.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public sealed record LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// The engine's log. Lines written with <see cref="Debug"/> stand for the debug-build lines
/// and appear only while <see cref="DebugEnabled"/> is on.
/// </summary>
public sealed class Log
{
    private readonly List<LogEntry> _recent = new();
    private readonly Func<long> _frame;

    public Log(Func<long> frame)
    {
        _frame = frame;
    }

    public bool DebugEnabled { get; set; }

    /// <summary>How many lines <see cref="Entries"/> keeps before dropping the oldest.</summary>
    public int Capacity { get; set; } = 20_000;

    public event Action<LogEntry>? Written;

    public IReadOnlyList<LogEntry> Entries => _recent;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Debug(string message)
    {
        if (DebugEnabled)
        {
            Write(LogLevel.Info, message);
        }
    }

    public void DebugError(string message)
    {
        if (DebugEnabled)
        {
            Write(LogLevel.Error, message);
        }
    }

    public bool Contains(string message) => _recent.Any(e => e.Message == message);

    public void Clear() => _recent.Clear();

    private void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, _frame());
        if (_recent.Count >= Capacity)
        {
            _recent.RemoveRange(0, Capacity / 10);
        }
        _recent.Add(entry);
        Written?.Invoke(entry);
    }
}
