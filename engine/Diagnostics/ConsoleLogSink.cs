namespace Snowline.Engine;

/// <summary>Writes lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    static readonly object gate = new();

    public void Write(LogLine line)
    {
        lock (gate)
        {
            if (line.IsError) Console.Error.WriteLine("error: " + line.Text);
            else Console.Out.WriteLine(line.Text);
        }
    }
}
