namespace Engine.Tilemaps;

/// <summary>
/// A kind of tile: an asset shared by every cell that holds it. The tilemap asks it what to show at a cell
/// (<see cref="GetTileData"/>) whenever the cell or one of its eight neighbours changes.
/// </summary>
public abstract class TileBase : ContentSystem.DataAsset
{
    public virtual void GetTileData(Vector3Int position, Tilemap tilemap, ref TileData tileData) { }

    /// <summary>Fills in the cell's animation; false when the cell does not animate.</summary>
    public virtual bool GetTileAnimationData(Vector3Int position, Tilemap tilemap, ref TileAnimationData tileAnimationData) => false;

    /// <summary>Asks the tilemap to refresh the cells this tile's look depends on, when it is placed or removed at <paramref name="position"/>.</summary>
    public virtual void RefreshTile(Vector3Int position, Tilemap tilemap) => tilemap.RefreshTile(position);

    /// <summary>Called once the tile has been placed in a live tilemap.</summary>
    public virtual bool StartUp(Vector3Int position, Tilemap tilemap) => true;
}
