namespace Drel.Engine;

/// <summary>Anything with an opacity a tween can fade: a label, an image, a canvas group.</summary>
public interface IFadeable
{
    float Alpha { get; set; }
}

/// <summary>Anything with a tint a tween can blend.</summary>
public interface IColorable
{
    Color Color { get; set; }
}
