using Snowline.Desktop.Input;

namespace Snowline.Desktop.Hosting;

public static class WindowedRunner
{
    public static int Run(RunOptions options, string dataDir, InputScript? script) => 0;
}
