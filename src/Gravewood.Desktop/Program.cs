namespace Gravewood.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.Error.WriteLine("Gravewood: the host is being built");
        return 0;
    }
}
