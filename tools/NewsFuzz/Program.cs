using Zenqua.NewsFuzz;

// NewsFuzz [cases] [seed]: 100 000 documents by default; exit code 1 when any document misbehaved.
int cases = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
int seed = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
var result = FeedFuzzCampaign.Run(cases, seed);
Console.WriteLine(result);
return result.Clean ? 0 : 1;
