/*
 * Passes the launcher uncalled to the command-line handler, whose result becomes the exit code.
 */
using Main.Scripts.Shell;

namespace Main.Scripts;

public static class Program
{
    public static int Main(string[] args) => GameCommandLine.Run(args, GameLauncher.Run);
}
