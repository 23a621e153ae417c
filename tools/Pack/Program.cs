namespace Pack;

/// <summary>
/// Command-line entry point: <c>Pack [CONFIG] [--version N] [--store-only] [--quiet]</c> builds the packages of CONFIG
/// (default "pack.json"); <c>Pack keygen PATH</c> makes a new signing key. Exit code 0 on success,
/// 1 when the build failed, 2 for a bad command line.
/// </summary>
public static class Program
{
    public const string Usage = "usage: Pack [CONFIG] [--version N] [--store-only] [--quiet]  |  Pack keygen PATH";

    public static int Main(string[] args)
    {
        PackCommandLine command;
        try
        {
            command = PackCommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"pack: {e.Message}");
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            if (command.KeyToGenerate is { } keyPath)
            {
                SigningKeys.Generate(keyPath);
                Console.WriteLine($"New signing key: {Path.GetFullPath(keyPath)} (keep it out of the repository)");
                return 0;
            }
            var config = PackConfig.Load(command.ConfigPath);
            var progress = command.Quiet || Console.IsOutputRedirected ? null : new ConsoleProgressBar(Console.Out);
            var result = Packer.Run(config, new PackOptions { ResourceVersion = command.ResourceVersion, StoreOnly = command.StoreOnly, Progress = progress });
            if (!command.Quiet)
                Console.WriteLine(result.Summary());
            return 0;
        }
        catch (PackException e)
        {
            Console.Error.WriteLine($"pack: error: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Output folders that cannot be written (a file in the way, no permission, a full disk).
            Console.Error.WriteLine($"pack: error: the build could not write its output: {e.Message}");
            return 1;
        }
    }
}
