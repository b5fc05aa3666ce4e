/*
 * Checks the reader of the project settings record against three yardsticks: values written out by
 * hand, exact error messages, and System.Text.Json's own serializer run on the same text. The
 * first class only calls Project.Parse on strings. The second goes through Project.Instance, which
 * reads the record from the asset store, and so covers when the stored text is read again and how
 * a broken one fails.
 */
using System.Text.Json;

namespace DiceSiege.Tests.Data;

/// <summary>
/// Parses plain strings and touches no shared game state, so unlike the class below it needs no
/// "game" collection.
/// </summary>
public sealed class ProjectRecordTests
{
    // How the record was read before it was read field by field: the reader must agree with it.
    private static readonly JsonSerializerOptions SerializerForm = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // The record is hand-edited: names in any case, comments and trailing commas are read as before.
    [Theory]
    [InlineData("""{ "Setting": { "GameName": "DiceSiege", "LiveAppLinks": ["a", "b"] }, "MediatedNetworkKeys": { "NetworkOneSdkKey": "k" } }""")]
    [InlineData("""{ "setting": { "gamename": "DiceSiege", "liveapplinks": ["a", "b"] }, "mediatednetworkkeys": { "networkonesdkkey": "k" } }""")]
    [InlineData("""
        {
          // the build's names
          "Setting": { "GameName": "DiceSiege", "LiveAppLinks": ["a", "b",], },
          /* keys */ "MediatedNetworkKeys": { "NetworkOneSdkKey": "k", },
        }
        """)]
    public void A_record_reads_whatever_its_case_comments_and_trailing_commas(string json)
    {
        var p = Project.Parse(json);
        Assert.Equal("DiceSiege", p.Setting.GameName);
        Assert.Equal(new[] { "a", "b" }, p.Setting.LiveAppLinks);
        Assert.Equal("k", p.MediatedNetworkKeys.NetworkOneSdkKey);
        // A field missing from the record stays null and is not turned into empty text.
        Assert.Null(p.Setting.PackageName);
    }

    [Fact]
    public void A_broken_record_is_a_json_error()
    {
        // One text is valid JSON with a number where text belongs, the other is cut off. Callers
        // can catch both as JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Project.Parse("""{ "Setting": { "GameName": 5 } }"""));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Project.Parse("""{ "Setting": """));
    }

    // The window and the console show the message: it names the field and where it stands.
    [Theory]
    [InlineData("""{ "Setting": { "GameName": 5 } }""", "\"Setting.GameName\" must be a text, found a number (line 1, column 28)")]
    [InlineData("{\n  \"Setting\": {\n    \"PackageName\": \"赢了\", \"LiveAppLinks\": [\"a\", {}]\n  }\n}", "\"Setting.LiveAppLinks\" must be a text, found an object (line 3, column 48)")]
    [InlineData("""{ "MediatedNetworkKeys": true }""", "\"MediatedNetworkKeys\" must be an object, found true or false (line 1, column 26)")]
    [InlineData("[1]", "the record must be an object, found a list (line 1, column 1)")]
    public void A_value_of_the_wrong_kind_is_reported_with_its_field_and_place(string json, string message)
    {
        // Lines and columns count from 1 and point at the first character of the offending value:
        // in the first case the 5 is the 28th character. Columns count characters, not UTF-8
        // bytes. In the second case the two Chinese characters take one column each, which puts
        // the brace at 48; counted in bytes it would be 52. A bad list element is reported under
        // the list's name, without an index.
        var e = Assert.ThrowsAny<JsonException>(() => Project.Parse(json));
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{ "Setting": {}, "MediatedNetworkKeys": {} }""")]
    [InlineData("""{ "Setting": { "GameName": null, "LiveAppLinks": null, "PackageName": "p" } }""")]
    [InlineData("""{ "Setting": { "LiveAppLinks": [] , "AnalyticsSecretKey": "s", "AnalyticsGameKey": "g" } }""")]
    [InlineData("""{ "Setting": { "LiveAppLinks": ["a", null, "\u00e9\"q"] } }""")]
    [InlineData("""{ "Setting": { "GameName": "one" }, "setting": { "PackageName": "two" } }""")]
    [InlineData("""{ "Setting": { "GameName": "one", "GAMENAME": "two" } }""")]
    [InlineData("""{ "Game\u004eame": 1, "Setting": { "Game\u004eame": "escaped name" } }""")]
    [InlineData("""{ "Other": { "deep": [1, {"x": [true, null]}] }, "Setting": { "Extra": [1, 2], "GameName": "g" }, "More": 3 }""")]
    [InlineData("""{ "MediatedNetworkKeys": { "NetworkTwoAppId": "2", "NetworkThreeAppId": "3", "NetworkThreeAppKey": "k3" } }""")]
    [InlineData("""{ "Setting": { "GameName": "赢了", "SocialAppId": "s", "AttributionKey": "a", "BannerAdUnit": "b", "BigBannerAdUnit": "bb", "InterstitialAdUnit": "i", "RewardedVideoAdUnit": "r", "AdNetworkAppId": "n", "AdNetworkGameId": "ng" } }""")]
    [InlineData("""{ "Setting": { "GameName": 5 } }""")]
    [InlineData("""{ "Setting": { "GameName": true } }""")]
    [InlineData("""{ "Setting": { "GameName": {} } }""")]
    [InlineData("""{ "Setting": { "LiveAppLinks": "a" } }""")]
    [InlineData("""{ "Setting": { "LiveAppLinks": [1] } }""")]
    [InlineData("""{ "Setting": { "LiveAppLinks": [["a"]] } }""")]
    [InlineData("""{ "Setting": null }""")]
    [InlineData("""{ "Setting": [] }""")]
    [InlineData("""{ "MediatedNetworkKeys": 3 }""")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("{ \"Setting\": ")]
    [InlineData("{} {}")]
    [InlineData("{} x")]
    [InlineData("{ , }")]
    [InlineData("{ \"Setting\": { \"GameName\": \"a\" } /* open comment")]
    public void The_record_reads_as_the_serializer_read_it(string json)
    {
        // No expected value is written out here: the serializer's result is the expectation. That
        // settles the awkward cases, such as repeated names differing only in case, escaped names,
        // unknown members and text after the closing brace. A new case needs only its JSON.
        ProjectSaveStruct? expected = null;
        try { expected = JsonSerializer.Deserialize<ProjectSaveStruct>(json, SerializerForm); }
        catch (JsonException) { }
        // A serializer failure leaves expected null, and Parse must then fail too. The messages
        // may differ; only the exception type is compared.
        if (expected is not { } e)
        {
            Assert.ThrowsAny<JsonException>(() => Project.Parse(json));
            return;
        }
        var p = Project.Parse(json);
        // Both results are flattened to one string, so a mismatch shows all the fields side by
        // side.
        Assert.Equal(Describe(e.Setting, e.MediatedNetworkKeys), Describe(p.Setting, p.MediatedNetworkKeys));
    }

    /// <summary>
    /// Joins the fields in a fixed order. LiveAppLinks is spelled out so that a missing list
    /// ("&lt;null&gt;"), an empty list ("[]") and a null element ("[a,&lt;null&gt;]") stay
    /// distinct; string.Join alone would print a null as nothing. A field added to the record must
    /// be added here as well, or the comparison will not cover it.
    /// </summary>
    private static string Describe(Setting s, MediatedNetworkKeys k) => string.Join("|",
        s.GameName, s.PackageName, s.SocialAppId, s.AttributionKey, s.LiveAppLinks == null ? "<null>" : "[" + string.Join(",", s.LiveAppLinks.Select(l => l ?? "<null>")) + "]",
        s.BannerAdUnit, s.BigBannerAdUnit, s.InterstitialAdUnit, s.RewardedVideoAdUnit, s.AdNetworkAppId, s.AdNetworkGameId,
        s.AnalyticsGameKey, s.AnalyticsSecretKey, k.NetworkOneSdkKey, k.NetworkTwoAppId, k.NetworkThreeAppId, k.NetworkThreeAppKey);
}

/// <summary>
/// Uses the shared asset store and the static Project.Instance, so it must not run beside other
/// tests that do the same.
/// </summary>
[Collection("game")]
public sealed class StoredProjectRecordTests
{
    // The record is read once a run, and a new text put in its place is read in its turn; a
    // broken text stays an error for every reader.
    [Fact]
    public void The_stored_record_is_read_once_and_a_broken_one_fails_every_read()
    {
        using var g = new GameTestRuntime();
        Engine.Resources.AssetStore.Register(Project.AssetName, new Engine.Resources.TextAsset("""{ "Setting": { "GameName": "First" } }"""));
        var first = Project.Instance;
        // The same object comes back while the registered text is unchanged.
        Assert.Same(first, Project.Instance);
        Assert.Equal("First", first.Setting.GameName);

        // Registering under the same name replaces the asset, and the next read must notice it
        // without any explicit reset.
        Engine.Resources.AssetStore.Register(Project.AssetName, new Engine.Resources.TextAsset("""{ "Setting": { "GameName": "Second" } }"""));
        Assert.Equal("Second", Project.Instance.Setting.GameName);

        Engine.Resources.AssetStore.Register(Project.AssetName, new Engine.Resources.TextAsset("""{ "Setting": """));
        // Instance reports a broken record as InvalidOperationException, where Parse throws
        // JsonException. The second read shows that the failure is not followed by a fallback to
        // the "Second" record still held from before.
        Assert.Throws<InvalidOperationException>(() => Project.Instance);
        Assert.Throws<InvalidOperationException>(() => Project.Instance);
    }
}
