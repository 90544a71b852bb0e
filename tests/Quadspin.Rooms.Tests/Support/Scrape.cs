using System.Globalization;
using System.Text;

namespace Quadspin.Rooms.Tests.Support;

/// <summary>One sample of a Prometheus text scrape: the series name, its labels and its value.</summary>
internal sealed record Sample(string Name, IReadOnlyDictionary<string, string> Labels, double Value);

/// <summary>A scrape of a node's metrics endpoint, read from the Prometheus text format.</summary>
internal sealed class Scrape(IReadOnlyList<Sample> samples)
{
    public IReadOnlyList<Sample> Samples { get; } = samples;

    public static async Task<Scrape> TakeAsync(string metricsAddress)
    {
        using var http = new HttpClient();
        HttpResponseMessage response = await http.GetAsync(new Uri(new Uri(metricsAddress), "/metrics"));
        response.EnsureSuccessStatusCode();
        return Parse(await response.Content.ReadAsStringAsync());
    }

    /// <summary>The value of the one series of this name with these labels (and any others); absent, null.</summary>
    public double? Value(string name, params (string Label, string Value)[] labels)
    {
        Sample[] found = [.. Of(name).Where(s => labels.All(l => s.Labels.TryGetValue(l.Label, out string? v) && v == l.Value))];
        Assert.True(found.Length <= 1, $"{found.Length} series of {name} match");
        return found.Length == 1 ? found[0].Value : null;
    }

    public IEnumerable<Sample> Of(string name) => Samples.Where(s => s.Name == name);

    public static Scrape Parse(string text)
    {
        var samples = new List<Sample>();
        foreach (string line in text.Split('\n'))
        {
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            samples.Add(ParseSample(line));
        }
        return new Scrape(samples);
    }

    /// <summary><c>name{label="value",...} value [timestamp]</c>, with \\, \" and \n escaped in label values.</summary>
    private static Sample ParseSample(string line)
    {
        int at = 0;
        while (at < line.Length && line[at] != '{' && line[at] != ' ')
        {
            at++;
        }
        string name = line[..at];
        var labels = new Dictionary<string, string>(StringComparer.Ordinal);
        if (at < line.Length && line[at] == '{')
        {
            at++;
            while (line[at] != '}')
            {
                int equals = line.IndexOf('=', at);
                string label = line[at..equals].Trim(',', ' ');
                at = equals + 2;
                var value = new StringBuilder();
                for (; line[at] != '"'; at++)
                {
                    if (line[at] == '\\')
                    {
                        at++;
                        value.Append(line[at] == 'n' ? '\n' : line[at]);
                    }
                    else
                    {
                        value.Append(line[at]);
                    }
                }
                labels[label] = value.ToString();
                at++;
                if (line[at] == ',')
                {
                    at++;
                }
            }
            at++;
        }
        string[] rest = line[at..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return new Sample(name, labels, ParseValue(rest[0]));
    }

    private static double ParseValue(string text) => text switch
    {
        "+Inf" => double.PositiveInfinity,
        "-Inf" => double.NegativeInfinity,
        "NaN" => double.NaN,
        _ => double.Parse(text, CultureInfo.InvariantCulture),
    };
}
