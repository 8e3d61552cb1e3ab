using Snowline.Engine;

namespace Snowline.Desktop.Diagnostics;

/// <summary>The game's log on the console of this run: ordinary lines to standard output, errors to standard error.</summary>
public sealed class WriterLogSink(TextWriter output, TextWriter errors) : ILogSink
{
    readonly object gate = new();

    public void Write(LogLine line)
    {
        lock (gate)
        {
            if (line.IsError) errors.WriteLine("error: " + line.Text);
            else output.WriteLine(line.Text);
        }
    }
}
