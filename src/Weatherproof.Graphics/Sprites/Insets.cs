namespace Weatherproof.Graphics.Sprites;

/// <summary>Distances in from each edge of a sprite, in its pixels.</summary>
public readonly record struct Insets(float Left, float Top, float Right, float Bottom)
{
    public static Insets None => default;

    public static Insets All(float amount) => new(amount, amount, amount, amount);

    public bool IsEmpty => Left == 0f && Top == 0f && Right == 0f && Bottom == 0f;

    public Insets Times(float factor) => new(Left * factor, Top * factor, Right * factor, Bottom * factor);
}
