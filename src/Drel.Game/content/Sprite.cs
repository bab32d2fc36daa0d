namespace Drel.Game;

/// <summary>
/// An icon by name. The renderer draws the picture for <see cref="Id"/>; the game only passes the
/// reference around and compares it by identity, so each catalogue record owns one instance.
/// </summary>
public sealed class Sprite(string id, float width = 128, float height = 128)
{
    public string Id { get; } = id;
    public float Width { get; } = width;
    public float Height { get; } = height;
    public float Aspect => Height == 0 ? 1 : Width / Height;
    public override string ToString() => Id;
}
