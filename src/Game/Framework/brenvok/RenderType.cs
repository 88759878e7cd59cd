namespace brenvok;

/// <summary>How tiles are laid out on the map.</summary>
public enum RenderType
{
    Orthographic = 0,
    Isometric = 1,
}
