namespace Snowline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Snowline: the window arrives with the desktop work.");
        return 0;
    }
}
