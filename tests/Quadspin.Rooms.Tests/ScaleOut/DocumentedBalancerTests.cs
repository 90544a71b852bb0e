using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Quadspin.TestSupport;

namespace Quadspin.Rooms.Tests.ScaleOut;

/// <summary>The load balancer's file in the scale-out notes starts as written, on this machine's limits.</summary>
public sealed partial class DocumentedBalancerTests
{
    [Fact]
    public async Task TheDocumentedFileStartsAndListens()
    {
        string notes = RepositoryFiles.Read("docs", "scale-out.md");
        Match block = ConfigBlock().Match(notes);
        Assert.True(block.Success, "no HAProxy file after \"with this file as `rooms.cfg`\"");

        // Only its ports become free ones of the test's; every other line stays as written.
        int front = LoopbackPort.Free();
        string config = block.Groups[1].Value
            .Replace("127.0.0.1:5170", $"127.0.0.1:{front}", StringComparison.Ordinal)
            .Replace("127.0.0.1:5171", $"127.0.0.1:{LoopbackPort.Free()}", StringComparison.Ordinal)
            .Replace("127.0.0.1:5172", $"127.0.0.1:{LoopbackPort.Free()}", StringComparison.Ordinal);
        string file = Path.Combine(Directory.CreateTempSubdirectory("quadspin-haproxy-doc-").FullName, "rooms.cfg");
        await File.WriteAllTextAsync(file, Regex.Replace(config, "(?m)^   ", "") + "\n");

        var output = new List<string>();
        Process haproxy = ExternalProgram.Start(ExternalProgram.Find("haproxy"), ["-db", "-f", file], output);
        try
        {
            Assert.True(await ListensAsync(front, haproxy), "haproxy did not start: " + ExternalProgram.Describe(output));
        }
        finally
        {
            ExternalProgram.Kill(haproxy);
            Directory.Delete(Path.GetDirectoryName(file)!, recursive: true);
        }
    }

    private static async Task<bool> ListensAsync(int port, Process haproxy)
    {
        for (DateTime giveUp = DateTime.UtcNow + TimeSpan.FromSeconds(20); DateTime.UtcNow < giveUp && !haproxy.HasExited;)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                await Task.Delay(100);
            }
        }
        return false;
    }

    [GeneratedRegex(@"with this file as `rooms\.cfg`:\s*```\s*\n(.*?)\n\s*```", RegexOptions.Singleline)]
    private static partial Regex ConfigBlock();
}
