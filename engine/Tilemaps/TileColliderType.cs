namespace Engine.Tilemaps;

/// <summary>What a tile gives the tilemap collider: nothing, the box of its sprite, or its whole cell.</summary>
public enum TileColliderType { None, Sprite, Grid }
