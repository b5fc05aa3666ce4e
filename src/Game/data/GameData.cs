using System.Text.Json;

namespace DiceSiege;

/// <summary>The player's progress as it is saved: one JSON object, members named as the fields, in this order.</summary>
public class GameData
{
    public int gold;
    public int level = 1;
    public int currentStageId = 1;
    public int CavalryLv;
    public int ArcherLv;
    public int SwordsmanLv;
    public string myName = "";
    public int CdLv;

    // Names are written as typed (a Chinese name stays readable in the file); quotes and controls are still escaped.
    public string ToJson() => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteNumber(nameof(gold), gold);
        w.WriteNumber(nameof(level), level);
        w.WriteNumber(nameof(currentStageId), currentStageId);
        w.WriteNumber(nameof(CavalryLv), CavalryLv);
        w.WriteNumber(nameof(ArcherLv), ArcherLv);
        w.WriteNumber(nameof(SwordsmanLv), SwordsmanLv);
        w.WriteString(nameof(myName), myName ?? "");
        w.WriteNumber(nameof(CdLv), CdLv);
        w.WriteEndObject();
    }, relaxed: true);

    /// <summary>A record from its JSON text, by member name: absent members keep the new-record
    /// values, unknown ones are ignored, and a member of the wrong kind makes the text unreadable
    /// (<see cref="InvalidDataException"/>; bad JSON is a <see cref="JsonException"/>).</summary>
    public static GameData FromJson(string json)
    {
        try
        {
            return Read(json);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Half of a surrogate pair, raw or as an escape in a name or a text: the reader refuses
            // it this way, and it is as unreadable as bad JSON.
            throw new InvalidDataException("the record holds text that is not valid Unicode", e);
        }
    }

    private static GameData Read(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"the record is a {root.ValueKind}, not an object");
        var d = new GameData();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case nameof(gold): d.gold = Int(p); break;
                case nameof(level): d.level = Int(p); break;
                case nameof(currentStageId): d.currentStageId = Int(p); break;
                case nameof(CavalryLv): d.CavalryLv = Int(p); break;
                case nameof(ArcherLv): d.ArcherLv = Int(p); break;
                case nameof(SwordsmanLv): d.SwordsmanLv = Int(p); break;
                case nameof(CdLv): d.CdLv = Int(p); break;
                case nameof(myName):
                    d.myName = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString()!,
                        JsonValueKind.Null => "",
                        _ => throw new InvalidDataException($"\"{p.Name}\" is not a text"),
                    };
                    break;
            }
        }
        return d;
    }

    private static int Int(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)
            ? v
            : throw new InvalidDataException($"\"{p.Name}\" is not a whole number");
}
