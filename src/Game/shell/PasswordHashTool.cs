using Main.Scripts.UIScript;

namespace Main.Scripts.Shell;

/// <summary>
/// <c>--hash-password</c>: reads one line of standard input as the developer password (its line ending dropped,
/// nothing else: spaces count) and prints the salted hash to put in the setting. The password itself is
/// never printed or logged; typed at a terminal it is not echoed.
/// </summary>
public static class PasswordHashTool
{
    public static int Run(TextReader? input, TextWriter output, TextWriter error, int iterations = DeveloperPassword.DEFAULT_ITERATIONS)
    {
        string? password;
        if (input is null && !Console.IsInputRedirected)
        {
            error.Write("Developer password: ");
            password = ReadHidden();
            error.WriteLine();
        }
        else password = (input ?? Console.In).ReadLine();

        if (string.IsNullOrEmpty(password))
        {
            error.WriteLine($"{GameIdentity.COMMAND}: --hash-password needs a password on standard input, on one line");
            return GameCommandLine.UsageError;
        }
        output.WriteLine(DeveloperPassword.Hash(password, iterations));
        return 0;
    }

    private static string ReadHidden()
    {
        var typed = new System.Text.StringBuilder();
        while (true)
        {
            var key = Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) return typed.ToString();
            if (key.Key == ConsoleKey.Backspace) { if (typed.Length > 0) typed.Length--; }
            else if (!char.IsControl(key.KeyChar)) typed.Append(key.KeyChar);
        }
    }
}
