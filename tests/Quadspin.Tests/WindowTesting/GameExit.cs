namespace Quadspin.Tests.WindowTesting;

/// <summary>How a game run ended: its exit code and everything it printed.</summary>
public sealed record GameExit(int ExitCode, string Stdout, string Stderr)
{
    public override string ToString() => $"exit code {ExitCode}\n--- stdout ---\n{Stdout}\n--- stderr ---\n{Stderr}";
}
