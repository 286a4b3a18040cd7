using System.Globalization;
using Runaway.Services;

// runaway-services [serve] [--data DIR] [--postgres CONNECTION] [--urls URLS] [framework options]
// runaway-services coupons mint N [--data DIR] [--postgres CONNECTION]
var rest = new List<string>();
string? data = null;
string? postgres = Environment.GetEnvironmentVariable(ServiceOptions.PostgresVariable);
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--data" && i + 1 < args.Length) data = args[++i];
    else if (args[i] == "--postgres" && i + 1 < args.Length) postgres = args[++i];
    else rest.Add(args[i]);
}
var options = new ServiceOptions(data ?? ServiceOptions.DefaultDataFolder(), string.IsNullOrWhiteSpace(postgres) ? null : postgres);

if (rest.Count >= 1 && rest[0] == "coupons")
{
    if (rest.Count != 3 || rest[1] != "mint" || !int.TryParse(rest[2], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n is < 1 or > 100_000)
    {
        Console.Error.WriteLine("usage: coupons mint N   (N from 1 to 100000)");
        return 2;
    }
    using var store = options.Open();
    foreach (var code in store.MintCoupons(n)) Console.WriteLine(code);
    return 0;
}
if (rest.Count >= 1 && rest[0] == "serve") rest.RemoveAt(0);
if (rest.Count >= 1 && !rest[0].StartsWith('-'))
{
    Console.Error.WriteLine($"unknown command \"{rest[0]}\"; commands: serve (the default), coupons mint N");
    return 2;
}

await using var app = ServiceApp.Build(rest.ToArray(), options);
await app.StartAsync();
// Scripts and tests wait for this line to learn the bound address (a port of 0 picks a free one).
Console.WriteLine("serving on " + string.Join(' ', app.Urls));
await app.WaitForShutdownAsync();
return 0;
