namespace DiceSiege.Tests.Data;

public sealed class ProjectRecordTests
{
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
        Assert.Null(p.Setting.PackageName);
    }

    [Fact]
    public void A_broken_record_is_a_json_error()
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Project.Parse("""{ "Setting": { "GameName": 5 } }"""));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Project.Parse("""{ "Setting": """));
    }
}
