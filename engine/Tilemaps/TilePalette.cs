namespace Engine.Tilemaps;

/// <summary>
/// The characters a tilemap's text rows are written in, each standing for a tile (or null: an empty cell):
/// { "type": "TilePalette", "fields": { "Tiles": { "#": { "asset": "tiles/rock" }, ".": null } } }.
/// </summary>
public sealed class TilePalette : ContentSystem.DataAsset
{
    [Serialize("Tiles")] Dictionary<char, TileBase?> tiles = new();

    public IReadOnlyDictionary<char, TileBase?> Tiles => tiles;

    public bool Defines(char symbol) => tiles.ContainsKey(symbol);

    public TileBase? this[char symbol] => tiles[symbol];

    public void Set(char symbol, TileBase? tile) => tiles[symbol] = tile;

    /// <summary>The first character standing for this tile (null: an empty cell), if any.</summary>
    public bool TryGetSymbol(TileBase? tile, out char symbol)
    {
        foreach (var (key, value) in tiles)
        {
            if (ReferenceEquals(value, tile) || (tile is null && value == null))
            {
                symbol = key;
                return true;
            }
        }
        symbol = default;
        return false;
    }
}
