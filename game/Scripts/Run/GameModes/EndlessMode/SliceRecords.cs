using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.ContentSystem;

namespace Vell;

/// <summary>
/// Writes the slice registry from the slice templates under templates/Slices: each slice's openings (its
/// <see cref="SliceOpening"/> markers), its start position, its size (the wall tilemap's rows) and its level and
/// difficulty band. The checked-in "SliceManager" asset is this text.
/// </summary>
public static class SliceRecords
{
    public const string TemplateFolder = "templates/Slices";
    public const string AssetFile = "data/endless/SliceManager.asset.json";
    public const string FuelTemplate = "Collectables/Fuel";

    /// <summary>The template addresses of the slices, in name order.</summary>
    public static List<string> SliceAddresses(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, TemplateFolder);
        if (!Directory.Exists(folder)) return new List<string>();
        return Directory.GetFiles(folder, "*.tpl.json")
            .Select(f => "Slices/" + Path.GetFileName(f)[..^".tpl.json".Length])
            .OrderBy(a => a, StringComparer.Ordinal).ToList();
    }

    /// <summary>The record of one slice template.</summary>
    /// <exception cref="InvalidOperationException">The template has no slice root or no wall tilemap.</exception>
    public static SliceInfo Record(string address, GameObject root)
    {
        var slice = root.GetComponent<Slice>() ?? throw new InvalidOperationException($"{address}: the root has no Vell.Slice");
        var walls = slice.WallTilemap ?? throw new InvalidOperationException($"{address}: the slice names no WallTilemap");
        var cell = walls.CellSize;
        int rows = walls.Rows.Count, columns = rows > 0 ? walls.Rows[0].Length : 0;
        var origin = root.Transform.Position;
        var info = new SliceInfo
        {
            Name = address[(address.IndexOf('/') + 1)..],
            Openings = root.GetComponentsInChildren<SliceOpening>(includeInactive: true)
                .Select(m => SliceMarkers.OpeningAt(m.Transform.Position.X - origin.X, m.Transform.Position.Y - origin.Y, m.width, m.direction)).ToArray(),
            Width = columns * cell.X,
            Height = rows * cell.Y,
            Level = slice.Level,
            MinDifficulty = slice.MinDifficulty,
            MaxDifficulty = slice.MaxDifficulty,
        };
        var start = root.GetComponentInChildren<SliceStartPosition>(includeInactive: true);
        if (start != null) info.StartPosition = new Vector2(start.Transform.Position.X - origin.X, start.Transform.Position.Y - origin.Y);
        return info;
    }

    /// <summary>The registry's text for the slices of the loaded content.</summary>
    public static string AssetText(string contentRoot)
    {
        var addresses = SliceAddresses(contentRoot);
        var infos = addresses.Select(a => Record(a, Content.LoadTemplate(a))).ToList();
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append("// The slice registry of the endless mode, written from the slice templates (templates/Slices); do not edit by hand.\n");
        text.Append("// Rewrite it with VELL_WRITE_SLICES=1 dotnet test tests/Vell.Tests --filter TheSliceRegistry.\n");
        text.Append("{ \"type\": \"Vell.SliceManager\", \"fields\": { \"RessourceDir\": \"").Append(TemplateFolder).Append("\", \"PrefabsSubfolder\": \"Slices/\",\n");
        text.Append("  \"FuelPrefab\": { \"template\": \"").Append(FuelTemplate).Append("\" },\n");
        text.Append("  \"SlicePrefabs\": [ ").Append(string.Join(", ", addresses.Select(a => $"{{ \"template\": \"{a}\" }}"))).Append(" ],\n");
        text.Append("  \"SliceInfos\": [\n");
        for (int i = 0; i < infos.Count; i++)
        {
            var s = infos[i];
            var openings = string.Join(", ", s.Openings.Select(o => $"{{ \"Direction\": \"{o.Direction}\", \"Width\": {o.Width}, \"PositionX\": {o.PositionX}, \"PositionY\": {o.PositionY} }}"));
            text.Append(string.Create(inv, $"    {{ \"Name\": \"{s.Name}\", \"Width\": {s.Width:0.###}, \"Height\": {s.Height:0.###}, \"Level\": {s.Level}, \"MinDifficulty\": {s.MinDifficulty}, \"MaxDifficulty\": {s.MaxDifficulty},\n"));
            text.Append(string.Create(inv, $"      \"StartPosition\": [{s.StartPosition.X:0.###}, {s.StartPosition.Y:0.###}],\n"));
            text.Append("      \"Openings\": [ ").Append(openings).Append(" ] }").Append(i < infos.Count - 1 ? ",\n" : "\n");
        }
        text.Append("  ] } }\n");
        return text.ToString();
    }
}
