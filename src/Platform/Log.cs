namespace Floatline.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The diagnostic log: one-line texts. When <see cref="Enabled"/> is off nothing is written, but
/// <see cref="MessageLogged"/> still sees every message, so tests can check what the game logged.
/// </summary>
public sealed class Log
{
    private readonly Action<LogLevel, string> _sink;

    public Log(Action<LogLevel, string>? sink = null) => _sink = sink ?? ((_, _) => { });

    public bool Enabled { get; set; } = true;

    public event Action<LogLevel, string>? MessageLogged;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    private void Write(LogLevel level, string message)
    {
        MessageLogged?.Invoke(level, message);
        if (Enabled) _sink(level, message);
    }
}
