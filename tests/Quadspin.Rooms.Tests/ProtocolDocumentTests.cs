using System.Reflection;
using System.Text.RegularExpressions;
using Quadspin.Rooms.Protocol;
using Quadspin.TestSupport;

namespace Quadspin.Rooms.Tests;

/// <summary>The protocol notes name every call of the two contracts with its arguments, and nothing that is not one.</summary>
public sealed partial class ProtocolDocumentTests
{
    public static TheoryData<string, string> Contracts => new()
    {
        { nameof(IRoomHub), "## Hub methods (client to server)" },
        { nameof(IRoomPeer), "## Callbacks (server to client)" },
    };

    [Theory]
    [MemberData(nameof(Contracts))]
    public void EachCallIsInItsTableWithItsArguments(string contract, string heading)
    {
        Type type = typeof(IRoomHub).Assembly.GetType("Quadspin.Rooms.Protocol." + contract)!;
        Dictionary<string, string> rows = Rows(heading);
        MethodInfo[] methods = type.GetMethods();

        foreach (MethodInfo method in methods)
        {
            Assert.True(rows.TryGetValue(method.Name, out string? arguments), $"{method.Name} is not in the table under \"{heading}\"");
            foreach (ParameterInfo parameter in method.GetParameters())
            {
                Assert.True(arguments.Contains('`' + parameter.Name + '`', StringComparison.Ordinal),
                    $"{method.Name}'s row does not name its argument {parameter.Name}");
            }
        }
        Assert.Empty(rows.Keys.Except(methods.Select(m => m.Name)));
    }

    // The first two cells of each row of the table under a heading: the call, and its arguments.
    private static Dictionary<string, string> Rows(string heading)
    {
        string text = RepositoryFiles.Read("docs", "protocol.md");
        int start = text.IndexOf(heading, StringComparison.Ordinal);
        Assert.True(start >= 0, heading);
        int end = text.IndexOf("\n## ", start + heading.Length, StringComparison.Ordinal);
        string section = text[start..(end < 0 ? text.Length : end)];
        return RowPattern().Matches(section).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
    }

    [GeneratedRegex(@"^\| `(\w+)` \| ([^|]*) \|", RegexOptions.Multiline)]
    private static partial Regex RowPattern();
}
