/*
 * Checks how NetworkSettings.Load builds the form addresses, the API host and the time-out from a
 * JSON asset and from environment variables that override it. The tests pass the JSON text and a
 * lookup function made by Env, so the real environment of the machine plays no part. A bad
 * variable falls back to the asset's value, while a bad asset falls back to loopback addresses.
 * Both must leave a log line, which m_Log records.
 */
using Engine;

namespace App.Tests.Services;

/// <summary>
/// Debug holds its sinks statically, so the constructor adds this instance's recorder and Dispose
/// takes it out again. xUnit makes a new instance per case, so the log starts empty.
/// </summary>
public sealed class NetworkSettingsTests : IDisposable
{
    /// <summary>
    /// The 45 seconds differ from the default of 100, so a test can tell a value read from here
    /// from the default. The form host has a path and no closing slash, which tests how addresses
    /// are joined.
    /// </summary>
    private const string Asset = "{\"FormHost\":\"https://forms.example/base\",\"StageFormId\":\"stage-1\",\"SupportFormId\":\"help_2\",\"FormTimeoutSeconds\":45,\"ApiHost\":\"https://api.example/\"}";

    private readonly MemoryLogSink m_Log = new();

    public NetworkSettingsTests() => Debug.AddSink(m_Log);

    public void Dispose() => Debug.RemoveSink(m_Log);

    /// <summary>
    /// A name that is not listed finds the default tuple, whose Value is null, and that is how an
    /// unset variable looks to Load.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] values) =>
        name => values.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void The_asset_gives_the_endpoints_composed_under_the_host()
    {
        var settings = NetworkSettings.Load(Asset, Env());

        Assert.Equal("https://forms.example/base/forms/d/stage-1/formResponse", settings.StageFormUri.AbsoluteUri);
        Assert.Equal("https://forms.example/base/forms/d/help_2/formResponse", settings.SupportFormUri.AbsoluteUri);
        Assert.Equal(45f, settings.FormTimeoutSeconds);
        Assert.Equal("https://api.example/", settings.ApiHost.AbsoluteUri);
        Assert.Empty(m_Log.Lines);
    }

    [Fact]
    public void Environment_variables_override_the_asset_one_by_one()
    {
        var settings = NetworkSettings.Load(Asset, Env(
            (NetworkSettings.FormHostVariable, "http://127.0.0.1:9999"),
            (NetworkSettings.StageFormIdVariable, "other"),
            (NetworkSettings.FormTimeoutVariable, "2.5")));

        Assert.Equal("http://127.0.0.1:9999/forms/d/other/formResponse", settings.StageFormUri.AbsoluteUri);
        // The host override reaches both forms, while the support id, which has no override here,
        // still comes from the asset.
        Assert.Equal("http://127.0.0.1:9999/forms/d/help_2/formResponse", settings.SupportFormUri.AbsoluteUri);
        Assert.Equal(2.5f, settings.FormTimeoutSeconds);
        Assert.Equal("https://api.example/", settings.ApiHost.AbsoluteUri);
    }

    /// <summary>
    /// The ids contain characters that would leave the path segment or start a query or fragment.
    /// The hosts have a wrong scheme, no valid form or a query of their own, and the time-outs are
    /// zero, negative or not a number.
    /// </summary>
    [Theory]
    [InlineData(NetworkSettings.StageFormIdVariable, "../../admin")]
    [InlineData(NetworkSettings.StageFormIdVariable, "a/b")]
    [InlineData(NetworkSettings.StageFormIdVariable, "x?entry.1=y")]
    [InlineData(NetworkSettings.StageFormIdVariable, "x#y")]
    [InlineData(NetworkSettings.FormHostVariable, "ftp://files.example/")]
    [InlineData(NetworkSettings.FormHostVariable, "not an address")]
    [InlineData(NetworkSettings.FormHostVariable, "http://h/?q=1")]
    [InlineData(NetworkSettings.FormTimeoutVariable, "0")]
    [InlineData(NetworkSettings.FormTimeoutVariable, "-3")]
    [InlineData(NetworkSettings.FormTimeoutVariable, "soon")]
    public void A_bad_override_is_logged_and_ignored(string variable, string value)
    {
        var settings = NetworkSettings.Load(Asset, Env((variable, value)));

        Assert.Equal("https://forms.example/base/forms/d/stage-1/formResponse", settings.StageFormUri.AbsoluteUri);
        // 45 and not 100: the fallback is the asset's value, not the built-in default.
        Assert.Equal(45f, settings.FormTimeoutSeconds);
        Assert.True(m_Log.Contains(LogSeverity.Error, variable));
    }

    /// <summary>
    /// In order: empty text, an array instead of an object, an unclosed object, a missing ApiHost,
    /// an id with slashes, and no asset at all.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"FormHost\":\"https://f/\"")]
    [InlineData("{\"FormHost\":\"https://f/\",\"StageFormId\":\"s\",\"SupportFormId\":\"t\"}")]
    [InlineData("{\"FormHost\":\"https://f/\",\"StageFormId\":\"s/../x\",\"SupportFormId\":\"t\",\"ApiHost\":\"https://a/\"}")]
    [InlineData(null)]
    public void A_missing_or_broken_asset_is_logged_and_nothing_leaves_the_machine(string? json)
    {
        var settings = NetworkSettings.Load(json, Env());

        Assert.True(settings.StageFormUri.IsLoopback);
        Assert.True(settings.ApiHost.IsLoopback);
        // A warning is enough here, whereas a bad override has to be logged as an error.
        Assert.Contains(m_Log.Lines, l => l.Severity >= LogSeverity.Warning && l.Message.StartsWith("[NetworkSettings]", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_asset_points_both_forms_at_a_local_receiver()
    {
        var settings = NetworkSettings.Load(System.IO.File.ReadAllText(Path.Combine(Resources.ContentRoot, "Settings", "NetworkSettings.json")), Env());

        Assert.True(settings.StageFormUri.IsLoopback);
        Assert.NotEqual(settings.StageFormUri, settings.SupportFormUri);
        Assert.Equal(NetworkSettings.DefaultFormTimeoutSeconds, settings.FormTimeoutSeconds);
        // Broken assets also end at loopback addresses, so only the empty log proves that the
        // shipped file was really read and accepted.
        Assert.Empty(m_Log.Lines);
    }
}
