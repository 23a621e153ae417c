namespace Store;

/// <summary>
/// Command-line entry point: <c>Store FOLDER [--port N] [--accounts SETTINGS_FILE] [--data FOLDER] [--playtime FILE] [--quiet] [--max-connections N] [--header-timeout MS]
/// [--fail PATH:COUNT:STATUS] [--close PATH] [--truncate PATH:BYTES] [--delay PATH:MS] [--corrupt PATH]
/// [--stall PATH] [--throttle PATH:BYTES_PER_S]</c>.
/// Serves until Ctrl+C or SIGTERM.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        StoreServer server;
        try
        {
            var options = StoreCommandLine.Parse(args);
            server = StoreServer.Start(options.Folder, options.Port, options.Limits);
            if (options.AccountConfig is not null)
                server.Accounts.Book.LoadConfig(options.AccountConfig);
            if (options.DataFolder is not null)
                server.KeepAccountsIn(options.DataFolder);
            if (options.PlayTimeConfig is not null)
                server.PlayTime.Load(options.PlayTimeConfig);
            options.ApplyFaults(server.Faults);
            if (!options.Quiet)
                server.Log.Echo = Console.Out;
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or FormatException)
        {
            Console.Error.WriteLine($"store: {e.Message}");
            Console.Error.WriteLine(StoreCommandLine.Usage);
            return 2;
        }

        using (server)
        {
            using var stopped = new ManualResetEventSlim();
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                stopped.Set();
            };
            using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
                System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
                {
                    context.Cancel = true;
                    stopped.Set();
                });
            Console.WriteLine($"Store serving {server.Root} at {server.BaseUrl} (Ctrl+C stops)");
            stopped.Wait();
        }
        return 0;
    }
}
