namespace Tintsmith.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Tintsmith desktop: window not wired up yet");
        return 0;
    }
}
