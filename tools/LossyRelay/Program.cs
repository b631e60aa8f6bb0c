using System.Globalization;
using System.Net;
using Blockyard.Tools;

// Usage: LossyRelay LISTEN_PORT SERVER_HOST:PORT DELAY_MS DROP_SHARE
// Runs until Ctrl+C or SIGTERM, then says how many datagrams it forwarded and dropped.
if (args.Length != 4)
{
    Console.Error.WriteLine("Usage: LossyRelay LISTEN_PORT SERVER_HOST:PORT DELAY_MS DROP_SHARE   (e.g. 30600 127.0.0.1:30500 100 0.05)");
    return 2;
}
var server = IPEndPoint.Parse(args[1]);
using var relay = new LossyRelay(server, TimeSpan.FromMilliseconds(int.Parse(args[2], CultureInfo.InvariantCulture)),
    double.Parse(args[3], CultureInfo.InvariantCulture), port: int.Parse(args[0], CultureInfo.InvariantCulture));
Console.WriteLine($"relaying 127.0.0.1:{relay.Port} to {server}");
var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Set();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
stop.Wait();
Console.WriteLine($"forwarded {relay.Forwarded}, dropped {relay.Dropped}");
return 0;
