namespace Kelva.ContentKit;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: kelva-content build OUT | serve DIR --port N");
        return args.Length == 0 ? 2 : 2;
    }
}
