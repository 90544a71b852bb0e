using Quadspin.Rooms.Client;

namespace Quadspin.Rooms.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly string configHome = Path.Combine(Path.GetTempPath(), "quadspin-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<string, string?> environment = [];
    private readonly List<string> warnings = [];

    public SettingsTests() => environment["XDG_CONFIG_HOME"] = configHome;

    private string SettingsFile => Path.Combine(configHome, "quadspin", "rooms.json");

    [Fact]
    public void FirstUseWritesTheDefaultsWhichLaterRunsReadBack()
    {
        RoomSettings first = Load();

        Assert.Equal(RoomSettings.Defaults, first);
        Assert.True(File.Exists(SettingsFile));
        File.WriteAllText(SettingsFile, File.ReadAllText(SettingsFile).Replace("127.0.0.1:5170", "127.0.0.1:6000", StringComparison.Ordinal));
        Assert.Equal(first with { ServiceAddress = "http://127.0.0.1:6000" }, Load());
        Assert.Empty(warnings);
        Assert.DoesNotContain("appVersion", File.ReadAllText(SettingsFile), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void TheIdentityAndVersionComeFromTheBuildEvenWhenAnOldFileNamesOthers()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        File.WriteAllText(SettingsFile, "{ \"serviceAddress\": \"http://127.0.0.1:6001\", \"appId\": \"old\", \"appVersion\": \"1\" }");

        RoomSettings settings = RoomSettingsLoader.Load(null, Lookup, warnings.Add, out RoomAddressSource source);

        Assert.Equal(new RoomSettings("http://127.0.0.1:6001", RoomSettings.DEFAULT_APP_ID, RoomSettings.BuildVersion), settings);
        Assert.Equal(RoomAddressSource.File, source);
        Assert.Empty(warnings);
        string? built = typeof(RoomSettings).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        Assert.Equal(built, RoomSettings.BuildVersion);
    }

    [Theory]
    [InlineData(null, null, null, RoomAddressSource.Default)]
    [InlineData("http://127.0.0.1:5170", null, null, RoomAddressSource.Default)]
    [InlineData("http://127.0.0.1:7000", null, null, RoomAddressSource.File)]
    [InlineData(null, "http://127.0.0.1:5170", null, RoomAddressSource.Environment)]
    [InlineData("http://127.0.0.1:7000", "http://127.0.0.1:7001", null, RoomAddressSource.Environment)]
    [InlineData(null, null, "http://127.0.0.1:5170", RoomAddressSource.Option)]
    [InlineData(null, "not a url", null, RoomAddressSource.Default)]
    public void TheLoaderTellsWhereTheAddressCameFrom(string? inFile, string? variable, string? option, RoomAddressSource expected)
    {
        if (inFile is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
            File.WriteAllText(SettingsFile, $"{{ \"serviceAddress\": \"{inFile}\" }}");
        }
        environment[RoomSettingsLoader.ADDRESS_VARIABLE] = variable;
        RoomSettingsLoader.Load(option, Lookup, warnings.Add, out RoomAddressSource source);

        Assert.Equal(expected, source);
    }

    [Theory]
    [InlineData(null, null, "http://127.0.0.1:5170")]
    [InlineData("http://127.0.0.1:7001", null, "http://127.0.0.1:7001")]
    [InlineData(null, "http://127.0.0.1:7002", "http://127.0.0.1:7002")]
    [InlineData("http://127.0.0.1:7001", "http://127.0.0.1:7002", "http://127.0.0.1:7002")]
    public void EnvironmentOverridesTheFileAndTheOptionOverridesBoth(string? variable, string? option, string expected)
    {
        environment[RoomSettingsLoader.ADDRESS_VARIABLE] = variable;

        Assert.Equal(expected, Load(option).ServiceAddress);
        Assert.Empty(warnings);
    }

    [Fact]
    public void ABadOverrideIsIgnoredWithAWarning()
    {
        environment[RoomSettingsLoader.ADDRESS_VARIABLE] = "not a url";

        Assert.Equal(RoomSettings.DEFAULT_ADDRESS, Load("ftp://127.0.0.1").ServiceAddress);
        Assert.Equal(2, warnings.Count);
    }

    [Theory]
    [InlineData("{ \"serviceAddress\": ")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"serviceAddress\": 5, \"appId\": \"quadspin\", \"appVersion\": \"1\" }")]
    [InlineData("{ \"serviceAddress\": \"ftp://127.0.0.1\", \"appId\": \"quadspin\", \"appVersion\": \"1\" }")]
    [InlineData("{ \"appId\": \"quadspin\", \"appVersion\": \"1\" }")]
    [InlineData("\u0000\u0001\u0002")]
    public void ADamagedFileGivesOneWarningAndTheDefaultsAndIsLeftAlone(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        File.WriteAllText(SettingsFile, content);

        Assert.Equal(RoomSettings.Defaults, Load());
        Assert.Single(warnings);
        Assert.Equal(content, File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void AnUnreadableFileGivesOneWarningAndTheDefaults()
    {
        Directory.CreateDirectory(SettingsFile);

        Assert.Equal(RoomSettings.Defaults, Load());
        Assert.Single(warnings);
        Assert.True(Directory.Exists(SettingsFile));
    }

    [Fact]
    public void WithoutXdgConfigHomeTheFileLivesUnderHome()
    {
        environment["XDG_CONFIG_HOME"] = null;
        environment["HOME"] = configHome;

        Assert.Equal(Path.Combine(configHome, ".config", "quadspin", "rooms.json"), RoomSettingsLoader.SettingsPath(Lookup));
    }

    public void Dispose()
    {
        if (Directory.Exists(configHome))
        {
            Directory.Delete(configHome, recursive: true);
        }
    }

    private RoomSettings Load(string? addressOption = null) => RoomSettingsLoader.Load(addressOption, Lookup, warnings.Add);

    private string? Lookup(string name) => environment.GetValueOrDefault(name);
}
