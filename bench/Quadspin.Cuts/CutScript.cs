namespace Quadspin.Cuts;

/// <summary>What the run does: how many cuts over how many pairs at once, how long each, how long a player thinks, or how many restarts of the node instead.</summary>
internal sealed record CutScript(int Cuts, int Pairs, int Seed, double ShortestCut, double LongestCut, TimeSpan Think, int Restarts)
{
    public static CutScript Read(string[] args)
    {
        int cuts = 100, pairs = 10, seed = 1, restarts = 0;
        double shortest = 1, longest = 25, thinkMs = 200;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--cuts": cuts = int.Parse(value); break;
                case "--pairs": pairs = int.Parse(value); break;
                case "--seed": seed = int.Parse(value); break;
                case "--shortest": shortest = double.Parse(value, System.Globalization.CultureInfo.InvariantCulture); break;
                case "--longest": longest = double.Parse(value, System.Globalization.CultureInfo.InvariantCulture); break;
                case "--restarts": restarts = int.Parse(value); break;
                case "--think-ms": thinkMs = double.Parse(value, System.Globalization.CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException("Unknown option " + args[i]);
            }
        }
        return new CutScript(cuts, Math.Max(1, Math.Min(pairs, cuts)), seed, shortest, longest, TimeSpan.FromMilliseconds(thinkMs), restarts);
    }
}
