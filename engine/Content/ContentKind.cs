namespace Engine.Content;

public enum ContentKind { Scene, Template, Asset, Text }
