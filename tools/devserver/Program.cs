/*
 * Runs the development server from the command line until it is told to stop. Main reads the
 * options, starts the server, loads the content folder and adds the requested faults, then prints
 * new requests as they are recorded. It returns 0 after a normal stop or the help text and 2 for a
 * bad option or faulty content.
 */
using System.Globalization;

namespace VelvetRunway.DevServer;

public static class Program
{
    private const string Usage =
        "usage: DevServer [--port N] [--content DIR] [--fault PATH:KIND[:ARG][:TIMES]]...\n" +
        "  KIND is fail (ARG = status), delay (ARG = seconds), hang, redirect (ARG = address) or garbage.\n" +
        "  Faults can also be added while running: GET /_control/fault?path=/csv&kind=fail&status=503&times=2";

    public static int Main(string[] args)
    {
        int port = 5080;
        // This default may be missing, in which case nothing is loaded; a folder named with
        // --content must exist.
        string? content = Path.Combine(AppContext.BaseDirectory, "sample");
        // Held back until the server is running and its content loaded.
        var faults = new List<Fault>();
        for (int i = 0; i < args.Length; i++)
        {
            // Steps i forward, so the loop does not read the value as an option. At the end of the
            // list it gives null, which the checks below turn into a usage error.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--port":
                    // 0 is allowed and lets the server choose a free port, which the printed
                    // addresses then show.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out port) || port < 0 || port > 65535)
                        return Bad("--port needs a number from 0 to 65535");
                    break;
                case "--content":
                    content = Next();
                    if (string.IsNullOrWhiteSpace(content) || !Directory.Exists(content)) return Bad("--content needs an existing folder");
                    break;
                case "--fault":
                    var f = ParseFault(Next());
                    if (f == null) return Bad("--fault needs PATH:KIND[:ARG][:TIMES]");
                    faults.Add(f);
                    break;
                case "-h":
                case "--help":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    return Bad($"unknown option '{args[i]}'");
            }
        }
        // Disposed on each way out below, including the return after a content error.
        using var server = DevServer.Start(port);
        if (content != null && Directory.Exists(content) && server.LoadContent(content) is { } problem)
        {
            Console.Error.WriteLine("DevServer: " + problem);
            return 2;
        }
        // Added in command-line order, so for overlapping paths the earlier option wins.
        foreach (var f in faults) server.AddFault(f);
        Console.WriteLine($"Dev server on {server.baseAddress}");
        Console.WriteLine($"  remoteConfigUrl = {server.configUrl}");
        Console.WriteLine($"  logBaseUrl = {server.logBaseUrl}");
        Console.WriteLine($"  catalogues: {server.costumeCsvUrl}, {server.cosplayCsvUrl}");
        Console.WriteLine("Ctrl+C stops it.");
        var done = new ManualResetEventSlim();
        // Cancelling the default handling keeps the process alive, so the loop can end and the
        // server is disposed.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.Set();
        int seen = 0;
        // Wait gives false on each 250 ms timeout, so this doubles as the polling interval for new
        // requests.
        while (!done.Wait(250))
        {
            var all = server.requests;
            for (; seen < all.Count; seen++) Console.WriteLine($"{all[seen].utc:HH:mm:ss} {all[seen].method} {all[seen].pathAndQuery}");
        }
        return 0;
    }

    /// <summary>
    /// Returns the exit code, so that a caller can report and leave in one statement.
    /// </summary>
    private static int Bad(string message)
    {
        Console.Error.WriteLine("DevServer: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>"PATH:KIND[:ARG][:TIMES]"; an address argument may itself hold colons, so TIMES is only taken when numeric.</summary>
    public static Fault? ParseFault(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(':');
        if (parts.Length < 2 || !Enum.TryParse<FaultKind>(parts[1], ignoreCase: true, out var kind)) return null;
        // An empty path, as in ":hang", stands for every path.
        var fault = new Fault { pathPrefix = parts[0].Length == 0 ? "*" : parts[0], kind = kind };
        var rest = parts.Skip(2).ToList();
        // A lone value is taken as ARG: "/csv:fail:503" sets the status without a limit, and
        // "/csv:fail:503:2" does it for two requests.
        if (rest.Count > 1 && int.TryParse(rest[^1], out var times)) { fault.times = times; rest.RemoveAt(rest.Count - 1); }
        // Puts back the colons that Split removed from an address.
        string arg = string.Join(":", rest);
        switch (kind)
        {
            // Fail may go without ARG and keeps 500; delay needs a number and redirect a non-empty
            // address, or the whole text is refused.
            case FaultKind.Fail: if (arg.Length > 0 && !int.TryParse(arg, out fault.status)) return null; break;
            case FaultKind.Delay: if (!double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out fault.seconds)) return null; break;
            case FaultKind.Redirect: if (arg.Length == 0) return null; fault.target = arg; break;
        }
        return fault;
    }
}
