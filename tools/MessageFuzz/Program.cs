using Zenqua.MessageFuzz;

// MessageFuzz [cases] [seed]: a million links by default; exit code 1 when any link misbehaved.
int cases = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
int seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
var result = LinkFuzzCampaign.Run(cases, seed);
Console.WriteLine(result);
return result.Clean ? 0 : 1;
