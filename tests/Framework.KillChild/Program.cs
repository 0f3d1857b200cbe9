using Engine;
using Framework.KillChild;

// Saves three records over and over, each save with a new generation, and reports every finished save on
// standard output as "<record> <generation>". The kill test ends this process at random moments.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Framework.KillChild <data folder>");
    return 2;
}

var host = HeadlessHost.Start(dataPath: args[0]);
Log.consoleLevel = LogLevel.Warning;

long generation = Math.Max(KillSmall.instance.generation, Math.Max(KillArchive.instance.generation, KillSettings.instance.generation));
Console.Out.WriteLine("ready " + generation);
Console.Out.Flush();
while (true)
{
    generation++;
    KillSmall.instance.Fill(generation);
    KillSmall.Save();
    Console.Out.WriteLine($"{nameof(KillSmall)} {generation}");
    KillArchive.instance.Fill(generation);
    KillArchive.Save();
    Console.Out.WriteLine($"{nameof(KillArchive)} {generation}");
    KillSettings.instance.Fill(generation);
    KillSettings.Save();
    Console.Out.WriteLine($"{nameof(KillSettings)} {generation}");
    Console.Out.Flush();
    if (generation % 50 == 0)
        host.Frame();
}
