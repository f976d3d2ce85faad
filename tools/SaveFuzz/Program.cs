using System.Diagnostics;
using System.Globalization;
using Zenqua.SaveFuzz;

// Usage:
//   SaveFuzz fuzz N [--seed S] [--dir DIR] [--disk-every K]
//                                             load N damaged or foreign save files, in memory except
//                                             every K-th (default 100; 0: none), which goes through DIR
//   SaveFuzz kill M [--seed S] [--dir DIR]    kill a saving child M times and check the file each time
//   SaveFuzz child DIR START                  (the saving child of the kill campaign)
if (args.Length >= 3 && args[0] == "child")
{
    KillCampaign.Child(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
    return 0;
}
if (args.Length < 2 || (args[0] != "fuzz" && args[0] != "kill"))
{
    Console.Error.WriteLine("usage: SaveFuzz fuzz N [--disk-every K] | kill M [--seed S] [--dir DIR]");
    return 2;
}
int count = int.Parse(args[1], CultureInfo.InvariantCulture);
int seed = 1;
int diskEvery = 100;
string dir = Path.Combine(Path.GetTempPath(), "zenqua-savefuzz-" + Environment.ProcessId);
for (int i = 2; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--dir") dir = args[i + 1];
    else if (args[i] == "--disk-every") diskEvery = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}
var clock = Stopwatch.StartNew();
bool ok;
if (args[0] == "fuzz")
{
    var result = new FuzzCampaign(dir, seed).Run(count, diskEvery, r => Console.WriteLine($"{clock.Elapsed:hh\\:mm\\:ss} {r.Files} files, {r.Failures.Count} failures"));
    Console.WriteLine(result);
    ok = result.Failures.Count == 0;
}
else
{
    var result = new KillCampaign(dir, seed).Run(count, r => Console.WriteLine($"{clock.Elapsed:hh\\:mm\\:ss} {r.Kills} kills, {r.Failures.Count} failures"));
    Console.WriteLine(result);
    ok = result.Failures.Count == 0;
}
Console.WriteLine($"seed {seed}, elapsed {clock.Elapsed.TotalSeconds:F1} s, folder {dir}");
return ok ? 0 : 1;
