namespace Snowline.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: bench NAME");
        return 2;
    }
}
