namespace QVPlay.Engine.Animation;

/// <summary>A behaviour whose opacity an animation clip can drive (sprite renderers, UI images, texts, canvas groups).</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity, 0 to 1.</summary>
    float Alpha { get; set; }
}

/// <summary>A behaviour whose sprite an animation clip can swap (sprite renderers, UI images).</summary>
public interface ISpriteTarget
{
    Drawing.Sprite? Sprite { get; set; }
}
