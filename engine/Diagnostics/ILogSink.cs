namespace Snowline.Engine;

/// <summary>Receives log lines; implementations must be safe to call from any thread.</summary>
public interface ILogSink
{
    void Write(LogLine line);
}
