namespace Crease.Content;

/// <summary>The content tool: builds and checks what the game loads.</summary>
public static class Program
{
    /// <summary>Runs one command; exits 2 on a usage error.</summary>
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Crease.Content <command>");
        Console.Error.WriteLine("No content commands yet.");
        return args.Length == 0 ? 2 : 2;
    }
}
