using Engine.Platform;

namespace DiceSiege;

/// <summary>
/// The stand-in SDKs' own configuration: their keys live in the build's settings record. The
/// values stay inside the SDKs; only whether a key is present is ever reported.
/// </summary>
internal static class SdkOwnSettings
{
    public static Setting? Read(string sdk)
    {
        try
        {
            return Project.Instance.Setting;
        }
        catch (InvalidOperationException)
        {
            Log.Warning($"{sdk}: no settings record, starting without keys");
            return null;
        }
        catch (System.Text.Json.JsonException)
        {
            Log.Warning($"{sdk}: the settings record is unreadable, starting without keys");
            return null;
        }
    }
}
