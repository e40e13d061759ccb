using System.CommandLine;
using CartonCafe.Engine;

namespace CartonCafe.LevelTool;

/// <summary>The level designers' tool: checks level files, shows what a drop does, and writes the level set.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Standard output carries results only; the game's diagnostic lines are not for the designer.
        Log.RemoveConsole();
        // The console's own writer flushes every line; a file of many problems is printed in large writes instead.
        using var output = new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false), 1 << 16) { AutoFlush = false };
        return Run(args, Console.In, output, Console.Error);
    }

    /// <summary>Runs one command line with the given streams; the exit code comes back.</summary>
    public static int Run(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Carton Cafe level tool: check level files and see what a drop does to a board.");

        var files = new Argument<string[]>("files")
        {
            Description = "Level files to check (default: every shipped level file).",
            Arity = ArgumentArity.ZeroOrMore,
        };
        files.Validators.Add(r =>
        {
            // A file of that name can still be checked as ./-name.
            foreach (var name in r.GetValueOrDefault<string[]>() ?? Array.Empty<string>())
                if (name.StartsWith('-') && !File.Exists(name)) r.AddError($"validate has no option '{name}'");
        });
        var validate = new Command("validate", "Check level files against the level format and the level curriculum.") { files };
        validate.SetAction(r => ValidateCommand.Run(r.GetValue(files) ?? Array.Empty<string>(), output, error));
        root.Subcommands.Add(validate);

        var sort = new Command("sort",
            "Read boards as JSON on standard input (one per line), land the dropped tray, sort, and print each result as JSON.");
        sort.SetAction(_ => SortCommand.Run(input, output, error));
        root.Subcommands.Add(sort);

        var outDir = new Option<string?>("--out") { Description = "Resources folder to write SavedLevel/ into (default: the game's source resources)." };
        var sheet = new Option<string?>("--sheet") { Description = "Level sheet to read instead of the one built into the tool (to try changes)." };
        var generate = new Command("generate", "Write the level files from the level sheet.") { outDir, sheet };
        generate.Hidden = true;
        generate.SetAction(r => GenerateCommand.Run(r.GetValue(outDir), output, error, r.GetValue(sheet)));
        root.Subcommands.Add(generate);

        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine($"LevelTool: {e.Message}");
            error.WriteLine("Run with --help to see the commands.");
            return UsageError;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>Exit code for a wrong command, option or value; 1 means the files or boards given have problems.</summary>
    public const int UsageError = 2;

    /// <summary>The game's source resources folder, found upward from the working directory, or the one beside the tool.</summary>
    internal static string FindResources()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Game", "resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return ResourceLibrary.DefaultRoot;
    }
}
