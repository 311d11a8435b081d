/*
 * Checks how settings are saved to and loaded from a JSON file, using a small sample class in a
 * temporary folder. Load hands back a usable object in each case here, and the log tells a missing
 * file (silent) from a broken one (one line).
 */
using FestivalArcher.Engine;

namespace FestivalArcher.Engine.Tests;

public sealed class SampleSettings
{
    public int LatencyMs { get; set; } = 250;
    public string AboutAddress { get; set; } = "https://example.org/about";
    /// <summary>
    /// A field among properties: reading back 0.5 shows that fields are stored too.
    /// </summary>
    public float FillRate = 0.9f;
    public List<string> Units { get; set; } = ["banner"];
}

public class SettingsFileTests
{
    [Fact]
    public void Saved_settings_load_back_and_missing_members_keep_their_defaults()
    {
        using var dir = new TempDir();
        // The folder "sub" does not exist yet, so Save has to create it.
        var path = Path.Combine(dir.Path, "sub", "settings.json");
        var log = new DebugLog();

        var missing = SettingsFile.Load<SampleSettings>(path, log);
        Assert.Equal(250, missing.LatencyMs);
        Assert.Empty(log.Lines);

        Assert.True(SettingsFile.Save(path, new SampleSettings { LatencyMs = 40, FillRate = 0.5f, Units = ["a", "b"] }));
        var loaded = SettingsFile.Load<SampleSettings>(path, log);
        Assert.Equal((40, 0.5f, "a,b"), (loaded.LatencyMs, loaded.FillRate, string.Join(",", loaded.Units)));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp-*"));

        // A comment, a lower-case name and a trailing comma must all be accepted, and members left
        // out keep their defaults.
        File.WriteAllText(path, """
            // hand edited
            { "latencyms": 10, }
            """);
        var partial = SettingsFile.Load<SampleSettings>(path, log);
        Assert.Equal((10, "https://example.org/about", 0.9f), (partial.LatencyMs, partial.AboutAddress, partial.FillRate));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The cases cover bad syntax, empty text, a null or array root, and wrong value types; 1e12 is
    /// a number but too large for an int.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "LatencyMs": "soon" }""")]
    [InlineData("""{ "LatencyMs": 1e12 }""")]
    [InlineData("""{ "Units": "banner" }""")]
    public void A_broken_or_wrong_typed_file_gives_defaults_and_a_debug_line(string content)
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        File.WriteAllText(path, content);
        var log = new DebugLog();

        var settings = SettingsFile.Load<SampleSettings>(path, log);

        Assert.Equal((250, 0.9f, "banner"), (settings.LatencyMs, settings.FillRate, string.Join(",", settings.Units)));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"Settings file {path} ", line);
    }

    [Fact]
    public void A_save_that_cannot_be_written_reports_it_and_leaves_the_old_file()
    {
        using var dir = new TempDir();
        var path = dir.File("settings.json");
        Assert.True(SettingsFile.Save(path, new SampleSettings { LatencyMs = 1 }));
        // This must match the temp name Save builds, process id included, or the save would go
        // through.
        Directory.CreateDirectory(path + ".tmp-" + Environment.ProcessId); // the temp file cannot be created
        var log = new DebugLog();

        Assert.False(SettingsFile.Save(path, new SampleSettings { LatencyMs = 2 }, log));

        Assert.Single(log.Lines);
        Assert.Equal(1, SettingsFile.Load<SampleSettings>(path, log).LatencyMs);
    }
}
