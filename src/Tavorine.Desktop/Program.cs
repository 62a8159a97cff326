/*
 * Passes the arguments to Runner.Run, whose result becomes the process exit code.
 */
namespace Tavorine.Desktop;

public static class Program
{
    public static int Main(string[] args) => Runner.Run(args);
}
