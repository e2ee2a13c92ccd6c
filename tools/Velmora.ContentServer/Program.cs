using Velmora.Tools;

// Serves a content folder (a content build's output) on loopback until Ctrl+C:
//   dotnet run --project tools/Velmora.ContentServer -- FOLDER [PORT]
if (args.Length is < 1 or > 2 || !Directory.Exists(args[0]) || (args.Length == 2 && !int.TryParse(args[1], out _)))
{
    Console.Error.WriteLine("usage: Velmora.ContentServer FOLDER [PORT]");
    return 2;
}
await using var server = new ContentServer(args[0], args.Length == 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0);
Console.WriteLine($"Serving {server.Folder} at {server.Origin}");
Console.WriteLine($"Run the game with --Content:Origin={server.Origin}");
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
    // Ctrl+C: stop serving.
}
return 0;
