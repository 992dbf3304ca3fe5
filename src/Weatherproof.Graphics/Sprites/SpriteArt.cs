/*
 * Builds a fixed catalogue of sprite recipes, each pairing a name, size, scale, border and padding
 * with a delegate that paints the picture. Build only stores those delegates; drawing happens when
 * one is invoked with a SpritePainter, so a mistake in a picture shows up then and not while the
 * list is built. A painter method composes Shape values and hands them to the painter, often
 * through the shared helpers Body, UnderShade and Gloss. Later fills cover earlier ones, so the
 * order of calls inside a method is part of the picture. Y grows downwards, and the class keeps no
 * state besides the list.
 */
using System.Numerics;
using Weatherproof.Content;

namespace Weatherproof.Graphics.Sprites;

/// <summary>
/// The game's pictures, drawn from shapes. One look throughout: a soft shadow below, a dark outline in the
/// body's own hue, a top-lit gradient fill and a glossy highlight, like a plastic toy.
/// Icons are drawn on a 100-unit square; panels and buttons at one unit per pixel so their 9-slice borders
/// map straight onto reference UI units.
/// </summary>
internal static class SpriteArt
{
    /// <summary>
    /// Filled once, when the type is initialised, so an exception thrown in Build would surface as
    /// a type initialisation failure at the first use of the class.
    /// </summary>
    public static IReadOnlyList<SpriteRecipe> All { get; } = Build();

    private static List<SpriteRecipe> Build()
    {
        // Rows that call the constructor directly need a size, scale or padding the three helpers
        // don't offer. The "white" row fills a 40-unit box on a 16-unit tile, so the box's edges
        // fall well outside and the whole tile is solid.
        var list = new List<SpriteRecipe>
        {
            Icon("coin", 1.6f, Coin),
            Icon("sun", 2.4f, Sun),
            Icon("rain-cloud", 2.4f, RainCloud),
            Icon("snowflake", 2f, Snowflake),
            Icon("mark-heat", 1.6f, p => Badge(p, "#FF9A4A", "#F0432A", "#A02814", () => Flame(p))),
            Icon("mark-wet", 1.6f, p => Badge(p, "#6CCBFF", "#1F7FE0", "#154F94", () => WaterDrop(p))),
            Icon("mark-cold", 1.6f, p => Badge(p, "#B4ECFF", "#44A9E6", "#1D6592", () => SmallFlake(p))),
            Icon("mark-weak", 1.6f, p => Badge(p, "#D9B8FF", "#9460E6", "#4E2C91", () => LowBattery(p))),
            Icon("face-happy-1", 2f, p => Face(p, 1, isHappy: true)),
            Icon("face-happy-2", 2f, p => Face(p, 2, isHappy: true)),
            Icon("face-happy-3", 2f, p => Face(p, 3, isHappy: true)),
            Icon("face-angry-1", 2f, p => Face(p, 1, isHappy: false)),
            Icon("face-angry-2", 2f, p => Face(p, 2, isHappy: false)),
            Icon("face-angry-3", 2f, p => Face(p, 3, isHappy: false)),
            Icon("hand", 2f, Hand),
            NineSlice("panel", 160, 160, new Insets(60, 56, 60, 66), new Insets(12, 8, 12, 18), Panel),
            NineSlice("panel-dark", 160, 160, new Insets(60, 56, 60, 66), new Insets(12, 8, 12, 18), PanelDark),
            Button("button-green", "#8BEA6F", "#3DBB3A", "#2C9A2E", "#1E6B22"),
            Button("button-blue", "#78D0FF", "#2F8FEA", "#2570C8", "#174C8F"),
            Button("button-orange", "#FFCB63", "#FF8B22", "#DC6A17", "#96420F"),
            Button("button-grey", "#EEF1F5", "#BCC5D1", "#97A1AF", "#5F6978"),
            NineSlice("bar-back", 128, 60, new Insets(30, 28, 30, 30), new Insets(4, 4, 4, 8), BarBack),
            NineSlice("bar-fill", 112, 44, new Insets(22, 20, 22, 22), new Insets(4, 4, 4, 4), BarFill),

            // Plain white, so the image's tint is exactly the colour drawn: the health label's plate is measured by it.
            NineSlice("plate", 64, 64, new Insets(24, 24, 24, 24), Insets.All(2), p => p.Fill(Shape.RoundBox(32, 32, 60, 60, 22), "#FFFFFF")),
            new("bar-knob", 100, 100, 0.8f, Insets.None, Insets.All(10), Knob),
            NineSlice("switch-track-on", 144, 84, new Insets(40, 40, 40, 42), new Insets(6, 6, 6, 12), p => SwitchTrack(p, "#6BE060", "#35B535", "#1F7E27")),
            NineSlice("switch-track-off", 144, 84, new Insets(40, 40, 40, 42), new Insets(6, 6, 6, 12), p => SwitchTrack(p, "#DCE1E9", "#B3BDCA", "#77839A")),
            new("switch-knob", 100, 100, 0.8f, Insets.None, Insets.All(10), SwitchKnob),
            new("circle", 100, 100, 1.28f, Insets.None, Insets.All(2), p => p.Fill(Shape.Circle(50, 50, 48), "#FFFFFF")),
            new("white", 16, 16, 1f, Insets.None, Insets.None, p => p.Fill(Shape.RoundBox(8, 8, 40, 40, 0), "#FFFFFF")),
            Icon("gear", 1.6f, Gear),
            Icon("bubble", 2f, Bubble),
            new("ring", 100, 100, 1.28f, Insets.None, Insets.All(2), p => p.Fill(Shape.Circle(50, 50, 43).Outline(9), "#FFFFFF")),
            Icon("tick", 1.28f, Tick),

            // The keyboard's focus: a bright band inside a dark one, so it reads on light panels and dark veils alike.
            NineSlice("focus-ring", 120, 120, Insets.All(46), Insets.None, FocusRing),
            Icon("cross", 1.28f, Cross),
            Icon("lock", 1.6f, Lock),
            new("shadow-blob", 100, 100, 1.28f, Insets.None, Insets.None, ShadowBlob),
            new("glow", 100, 100, 1.28f, Insets.None, Insets.None, Glow),

            // Particles: white, so the emitter's colours tint them; their "up" is the way they came from.
            new(SpriteNames.Streak, 24, 100, 0.64f, Insets.None, Insets.None, FxStreak),
            new(SpriteNames.Flake, 100, 100, 0.64f, Insets.None, Insets.None, FxFlake),
            new(SpriteNames.Drop, 70, 100, 0.64f, Insets.None, Insets.None, FxDrop),
            new(SpriteNames.Sparkle, 100, 100, 0.8f, Insets.None, Insets.None, FxSparkle),
            new(SpriteNames.Puff, 100, 100, 0.64f, Insets.None, Insets.None, FxPuff),
        };
        return list;
    }

    /// <summary>
    /// The zero border means an icon has no slices to stretch. The padding is 4 units on each side
    /// of the 100-unit square.
    /// </summary>
    private static SpriteRecipe Icon(string name, float scale, Action<SpritePainter> paint) =>
        new(name, 100, 100, scale, Insets.None, Insets.All(4), paint);

    /// <summary>
    /// The border must hold the whole rounded corner, or stretching would distort the curve. With
    /// insets read as left, top, right, bottom, Panel's body starts at x = 12 with a corner radius
    /// of 40, so the curve ends at 52, inside the left border of 60. Check these sums again when a
    /// painter's box or radius changes.
    /// </summary>
    private static SpriteRecipe NineSlice(string name, float width, float height, Insets border, Insets padding, Action<SpritePainter> paint) =>
        new(name, width, height, 1f, border, padding, paint);

    /// <summary>
    /// All buttons share one geometry, so only the four colours differ. ButtonBody's shell spans 8
    /// to 152 across and 8 to 138 down; the bottom padding of 14 is larger than the top one because
    /// the shadow falls there.
    /// </summary>
    private static SpriteRecipe Button(string name, string top, string bottom, string lip, string outline) =>
        new(name, 160, 150, 1f, new Insets(56, 48, 56, 62), new Insets(8, 6, 8, 14), p => ButtonBody(p, top, bottom, lip, outline));

    // ---- The shared toy look -------------------------------------------------------------

    private static void Shadow(SpritePainter p, Shape shape, float dy = 3.5f, float blur = 3f, float opacity = 0.3f) =>
        p.Fill(shape.Move(0, dy), Paint.Solid("#0B1630"), opacity, blur);

    /// <summary>Shadow, outline and gradient body in one go; the outline grows outward so the body keeps its size.</summary>
    private static void Body(SpritePainter p, Shape shape, string top, string bottom, string outline, float outlineWidth, bool hasShadow = true)
    {
        // The drop, blur, colour and opacity here repeat the defaults of Shadow, which Hand uses
        // because it draws its own outlines. Change both together, or the hand's shadow will no
        // longer match the other icons.
        const float shadowDrop = 3.5f;
        const float shadowBlur = 3f;
        var b = shape.Bounds;
        // The shape is measured once and the field serves all the fills below. Its margin adds up
        // how far they reach beyond the shape: for the coin, outline 4 + drop 3.5 + blur 3 + 1
        // spare = 11.5. Without a shadow only the outline and the spare unit count.
        var field = p.Measure(shape, outlineWidth + (hasShadow ? shadowDrop + shadowBlur : 0f) + 1f);
        if (hasShadow)
        {
            // Grown by the outline width, so the shadow is cast by the outlined figure and not
            // just by the body inside it.
            p.Fill(field, Paint.Solid("#0B1630"), 0.3f, shadowBlur, outlineWidth, 0f, shadowDrop);
        }

        // The outline is a solid, enlarged copy of the shape. It has to come before the gradient
        // fill, which covers everything but the rim.
        p.Fill(field, Paint.Solid(outline), grow: outlineWidth);
        // The gradient runs over the bounds of the bare shape, so a wider outline doesn't shift
        // the body's colours.
        p.Fill(field, Paint.Vertical(top, bottom, b.MinY, b.MaxY));
    }

    /// <summary>A white crescent along the top edge: the shape, shrunk, less a copy of itself moved down.</summary>
    private static void Gloss(SpritePainter p, Shape shape, float inset, float drop, float opacity = 0.45f) =>
        p.Fill(shape.Grow(-inset).Subtract(shape.Move(0, drop)), "#FFFFFF", opacity);

    /// <summary>A darker band along the bottom edge, as if the body curved away from the light.</summary>
    private static void UnderShade(SpritePainter p, Shape shape, float rise, string hex, float opacity = 0.35f) =>
        p.Fill(shape.Subtract(shape.Move(0, -rise)), hex, opacity);

    // ---- Icons ---------------------------------------------------------------------------

    private static void Coin(SpritePainter p)
    {
        var rim = Shape.Circle(50, 50, 40);
        Body(p, rim, "#FFDC55", "#F29A00", "#A85C06", 4f);
        UnderShade(p, rim, 5f, "#C76E00", 0.45f);
        // The face sits one unit above the rim's centre, and its gradient covers exactly its own
        // height: 49 - 29 = 20 to 49 + 29 = 78.
        var face = Shape.Circle(50, 49, 29);
        p.Fill(face.Grow(2.5f), "#D98200", 0.8f);
        p.Fill(face, Paint.Vertical("#FFE98A", "#FFBA24", 20, 78));
        var star = Shape.Star(50, 50, 17, 7.5f, 5).Grow(1.2f);
        p.Fill(star.Grow(2.2f), "#D98200", 0.75f);
        p.Fill(star, Paint.Vertical("#FFFBE0", "#FFE07A", 33, 66));
        // Gloss leaves a crescent of drop minus inset at the top: the rim starts at y = 10, the
        // shrunk copy at 13 and the lowered copy at 17, so 4 units stay white. On a disc, a drop
        // no greater than the inset would leave nothing.
        Gloss(p, rim, 3f, 7f, 0.5f);
        p.Fill(Shape.Ellipse(34, 30, 7, 4).Rotate(-35, 34, 30), "#FFFFFF", 0.75f);
    }

    private static void Sun(SpritePainter p)
    {
        Shape? rays = null;
        // Ten rays, 36 degrees apart. The polygon already points up, so the -90 in angle and the
        // +90 in Rotate cancel out and ray i turns by i * 36: ray 0 by 0 degrees, ray 3 by 108.
        // They are joined into one shape so that Body gives them a single shadow and outline.
        for (var i = 0; i < 10; i++)
        {
            var angle = (i * 36f) - 90f;
            var ray = Shape.Polygon(new Vector2(50, 6), new Vector2(58.5f, 22), new Vector2(41.5f, 22)).Grow(2.5f).Rotate(angle + 90f, 50, 50);
            rays = rays is null ? ray : rays.Union(ray);
        }

        Body(p, rays!, "#FFD23A", "#FF9A12", "#D96A00", 3.5f);
        var disc = Shape.Circle(50, 50, 29);
        // Painted after the rays so that it hides their bases, and without a shadow, which would
        // otherwise darken the rays around it.
        Body(p, disc, "#FFEE70", "#FFB000", "#D96A00", 4f, hasShadow: false);
        Gloss(p, disc, 3f, 6f, 0.5f);
        p.Fill(Shape.Ellipse(40, 47, 3.2f, 4.3f), "#8A4000");
        p.Fill(Shape.Ellipse(60, 47, 3.2f, 4.3f), "#8A4000");
        // The fourth argument of Arc is the direction in which the curve bulges, in degrees with
        // 90 pointing down. That makes this a smile; the same call with -90 gives the frowns and
        // the closed, laughing eyes in Face.
        p.Fill(Shape.Arc(50, 53, 9, 90, 55, 2.2f), "#8A4000");
        p.Fill(Shape.Ellipse(34, 57, 5, 3), "#FF7A4A", 0.45f);
        p.Fill(Shape.Ellipse(66, 57, 5, 3), "#FF7A4A", 0.45f);
    }

    /// <summary>
    /// The smooth unions round off the creases where the puffs meet, and the flat round box fills
    /// the gaps along the base. The result is one shape, so the outline follows the cloud as a
    /// whole and not each puff.
    /// </summary>
    private static Shape CloudShape() =>
        Shape.Circle(33, 44, 15)
            .SmoothUnion(Shape.Circle(53, 35, 20), 4f)
            .SmoothUnion(Shape.Circle(72, 45, 14), 4f)
            .SmoothUnion(Shape.RoundBox(52, 52, 62, 20, 10), 4f);

    private static void RainCloud(SpritePainter p)
    {
        // The drops stand at x = 34, 51 and 68, with the middle one 5 units lower. They are
        // painted before the cloud so that it covers whatever overlaps it.
        for (var i = 0; i < 3; i++)
        {
            var x = 34f + (i * 17f);
            var bottom = i == 1 ? 88f : 83f;
            var drop = Shape.Drop(x, bottom, 6.5f, 0.8f, 16f).Rotate(12, x, bottom);
            Body(p, drop, "#7CCBFF", "#1F7BE6", "#1557A8", 2.8f);
            // Turned about the same point and by the same 12 degrees as the drop, so the highlight
            // keeps its place on the tilted drop.
            p.Fill(Shape.Ellipse(x - 2.4f, bottom - 2f, 1.6f, 2.6f).Rotate(12, x, bottom), "#FFFFFF", 0.7f);
        }

        var cloud = CloudShape();
        Body(p, cloud, "#FFFFFF", "#D4E2F2", "#5A7FA8", 3.8f);
        UnderShade(p, cloud, 5f, "#9DB4CF", 0.45f);
        Gloss(p, cloud, 3f, 6f, 0.8f);
    }

    /// <summary>
    /// Shared by the snowflake icon, the cold badge and the falling flake, so a change in
    /// proportions here shows in all three. Everything scales with radius and width, which the
    /// callers choose for their own size.
    /// </summary>
    private static Shape FlakeShape(float cx, float cy, float radius, float width)
    {
        var shape = Shape.Circle(cx, cy, width * 1.6f);
        for (var i = 0; i < 6; i++)
        {
            // Converted to radians for Cos and Sin, unlike the degrees that Rotate and Arc take.
            // Starting at -90 puts the first arm straight up.
            var a = (i * 60f - 90f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var tip = new Vector2(cx, cy) + (dir * radius);
            shape = shape.Union(Shape.Segment(cx, cy, tip.X, tip.Y, width));
            var mid = new Vector2(cx, cy) + (dir * radius * 0.58f);
            for (var side = -1; side <= 1; side += 2)
            {
                // Each arm carries two branches, turned 0.85 radians (about 49 degrees) to either
                // side. At radius 40 they start 23.2 units out and are 12.8 long, so they end
                // about 31.6 units along the arm, short of its tip.
                var b = a + (side * 0.85f);
                var branch = mid + (new Vector2(MathF.Cos(b), MathF.Sin(b)) * radius * 0.32f);
                shape = shape.Union(Shape.Segment(mid.X, mid.Y, branch.X, branch.Y, width * 0.85f));
            }
        }

        return shape;
    }

    private static void Snowflake(SpritePainter p)
    {
        var flake = FlakeShape(50, 50, 40, 4.2f);
        Body(p, flake, "#FFFFFF", "#BDE6FF", "#2F7FC0", 3.2f);
        p.Fill(Shape.Circle(50, 50, 5.5f), "#8FD0FF");
        p.Fill(Shape.Circle(47.5f, 47.5f, 2f), "#FFFFFF", 0.9f);
    }

    /// <summary>
    /// The symbol takes no painter, so the delegate passed in must close over the same p, as the
    /// rows in Build do. It is called between the ring and the gloss: earlier, the disc would cover
    /// it; later, it would lie on top of the shine.
    /// </summary>
    private static void Badge(SpritePainter p, string top, string bottom, string outline, Action symbol)
    {
        var disc = Shape.Circle(50, 50, 40);
        Body(p, disc, top, bottom, outline, 4f);
        UnderShade(p, disc, 5f, outline, 0.3f);
        p.Fill(Shape.Circle(50, 50, 35).Outline(2.2f), "#FFFFFF", 0.35f);
        symbol();
        Gloss(p, disc, 3f, 7f, 0.35f);
    }

    /// <summary>A battery with one red bar left: no strength to climb.</summary>
    private static void LowBattery(SpritePainter p)
    {
        var body = Shape.RoundBox(47, 50, 46, 28, 7).Outline(5f);
        var cap = Shape.RoundBox(74, 50, 7, 13, 2.5f);
        // The halo repeats the outline colour that Build passes to this symbol's Badge. Flame,
        // WaterDrop and SmallFlake do the same with theirs, so recolouring a badge means changing
        // its symbol too.
        p.Fill(body.Union(cap).Grow(2.5f), "#4E2C91", 0.55f);
        p.Fill(body.Union(cap), "#FFFFFF");
        p.Fill(Shape.RoundBox(33, 50, 11, 16, 3f), "#FF5A4A");
    }

    private static void FocusRing(SpritePainter p)
    {
        var box = Shape.RoundBox(60, 60, 108, 108, 44);
        // Both bands follow the same contour, so the wider dark one has to be painted first or it
        // would cover the bright one.
        p.Fill(box.Outline(22f), "#14213D", 0.9f);
        p.Fill(box.Outline(12f), "#FFD84A");
    }

    private static void Flame(SpritePainter p)
    {
        // A tall tongue leaning slightly, with two short ones merged into its sides.
        var main = Shape.Drop(50, 65, 17, 1.2f, 42).Rotate(6, 50, 65);
        var left = Shape.Drop(40, 66, 10, 1f, 20).Rotate(-32, 40, 66);
        var right = Shape.Drop(61, 67, 9, 1f, 16).Rotate(34, 61, 67);
        // A wider blend than the cloud's, 7 against 4, so the side tongues flow out of the main
        // one.
        var outer = main.SmoothUnion(left, 7f).SmoothUnion(right, 7f);
        p.Fill(outer.Grow(3f), "#A02814", 0.55f);
        p.Fill(outer, Paint.Vertical("#FFF6C8", "#FFD45A", 22, 82));
        var inner = Shape.Drop(51, 70, 10, 1f, 24).Rotate(5, 51, 70);
        p.Fill(inner, Paint.Vertical("#FFB347", "#FF6A2A", 44, 80));
    }

    private static void WaterDrop(SpritePainter p)
    {
        var drop = Shape.Drop(50, 64, 17, 1.2f, 40);
        p.Fill(drop.Grow(3f), "#154F94", 0.5f);
        p.Fill(drop, Paint.Vertical("#FFFFFF", "#D8EEFF", 22, 82));
        p.Fill(Shape.Arc(50, 64, 10.5f, 135, 28, 2.3f), "#5AB6FF", 0.9f);
    }

    private static void SmallFlake(SpritePainter p)
    {
        var flake = FlakeShape(50, 50, 25, 3.6f);
        p.Fill(flake.Grow(2.5f), "#1D6592", 0.5f);
        p.Fill(flake, Paint.Vertical("#FFFFFF", "#E2F5FF", 25, 75));
    }

    /// <summary>
    /// The level sets the strength of the mood from 1 to 3. Any other number would fall into the
    /// default branches and get the features of level 3, but on the yellow head, since only the
    /// exact pairs (false, 2) and (false, 3) change the colours.
    /// </summary>
    private static void Face(SpritePainter p, int level, bool isHappy)
    {
        var head = Shape.Circle(50, 50, 41);
        var (top, bottom, outline) = (isHappy, level) switch
        {
            (false, 3) => ("#FF8A6A", "#E53B2C", "#8E1B12"),
            (false, 2) => ("#FFC84A", "#FF8A2A", "#A4500E"),
            _ => ("#FFE46A", "#FFB524", "#B5700A"),
        };
        Body(p, head, top, bottom, outline, 3.6f);
        UnderShade(p, head, 5f, outline, 0.22f);
        const string ink = "#5A2A08";

        if (isHappy)
        {
            p.Fill(Shape.Ellipse(27, 60, 7, 4.5f), "#FF6F7A", 0.5f);
            p.Fill(Shape.Ellipse(73, 60, 7, 4.5f), "#FF6F7A", 0.5f);
            switch (level)
            {
                case 1:
                    Eye(p, 36, 43);
                    Eye(p, 64, 43);
                    p.Fill(Shape.Arc(50, 50, 19, 90, 48, 3.3f), ink);
                    break;
                case 2:
                    p.Fill(Shape.Arc(36, 46, 7, -90, 62, 3.1f), ink);
                    p.Fill(Shape.Arc(64, 46, 7, -90, 62, 3.1f), ink);
                    OpenSmile(p, 50, 56, 20);
                    break;
                default:
                    var left = Shape.Heart(35, 42, 17);
                    var right = Shape.Heart(65, 42, 17);
                    // Both outlines go down together before either heart is filled, so the outline
                    // of one can't cover the fill of the other.
                    p.Fill(left.Grow(1.8f).Union(right.Grow(1.8f)), "#9E1030");
                    p.Fill(left.Union(right), Paint.Vertical("#FF6B88", "#E8163E", 34, 52));
                    p.Fill(Shape.Circle(31, 38, 2.2f).Union(Shape.Circle(61, 38, 2.2f)), "#FFFFFF", 0.85f);
                    OpenSmile(p, 50, 57, 19);
                    break;
            }
        }
        else
        {
            switch (level)
            {
                case 1:
                    Eye(p, 36, 46);
                    Eye(p, 64, 46);
                    // The brows carry the anger through their slope towards the nose: they fall 3
                    // units here, 8 at level 2 and 10 at level 3.
                    p.Fill(Shape.Segment(27, 34, 41, 37, 2.6f), ink);
                    p.Fill(Shape.Segment(59, 37, 73, 34, 2.6f), ink);
                    p.Fill(Shape.Arc(50, 80, 14, -90, 42, 3.1f), ink);
                    break;
                case 2:
                    Eye(p, 37, 48);
                    Eye(p, 63, 48);
                    p.Fill(Shape.Segment(26, 32, 43, 40, 3.4f), ink);
                    p.Fill(Shape.Segment(57, 40, 74, 32, 3.4f), ink);
                    p.Fill(Shape.Arc(50, 82, 16, -90, 45, 3.4f), ink);
                    break;
                default:
                    Eye(p, 37, 49);
                    Eye(p, 63, 49);
                    p.Fill(Shape.Segment(24, 33, 44, 43, 4f), "#5A0E08");
                    p.Fill(Shape.Segment(56, 43, 76, 33, 4f), "#5A0E08");
                    var mouth = Shape.RoundBox(50, 70, 32, 13, 6);
                    p.Fill(mouth.Grow(2.5f), "#5A0E08");
                    p.Fill(mouth, "#FFFFFF");
                    p.Fill(Shape.Segment(35, 70, 65, 70, 1.2f), "#5A0E08", 0.8f);
                    // The upright lines at x = 42, 50 and 58, with the horizontal one above,
                    // divide the mouth into two rows of four teeth.
                    for (var i = 0; i < 3; i++)
                    {
                        var x = 42f + (i * 8f);
                        p.Fill(Shape.Segment(x, 64, x, 76, 1.2f), "#5A0E08", 0.8f);
                    }

                    // The mark's centre lies about 40 units from the centre of the head, whose
                    // radius is 41, so it straddles the rim. Its white edge keeps the red readable
                    // against both the red head and what lies outside.
                    Vein(p, 77, 20);
                    break;
            }
        }

        // Painted last for every mood, so the shine passes over the features as well as the head.
        Gloss(p, head, 3.5f, 8f, 0.45f);
    }

    private static void Eye(SpritePainter p, float x, float y)
    {
        p.Fill(Shape.Ellipse(x, y, 5, 7.2f), "#5A2A08");
        p.Fill(Shape.Circle(x - 1.6f, y - 2.6f, 1.9f), "#FFFFFF", 0.9f);
    }

    private static void OpenSmile(SpritePainter p, float x, float y, float radius)
    {
        // The box starts at the circle's centre line and is wider than the circle, so the
        // intersection keeps just the lower half: with y = 56 and radius 20, the mouth runs from
        // 56 to 76.
        var mouth = Shape.Circle(x, y, radius).Intersect(Shape.RoundBox(x, y + radius, radius * 2.2f, radius * 2f, 0));
        mouth = mouth.Grow(-0.5f).Grow(0.5f);
        p.Fill(mouth.Grow(2.5f), "#5A2A08");
        p.Fill(mouth, "#8A2A12");
        // The tongue's circle reaches below the mouth, so it is cut to the mouth's shape; the
        // teeth below are clipped in the same way. Both must follow the dark fill, which would
        // hide them.
        p.Fill(Shape.Circle(x, y + (radius * 0.95f), radius * 0.5f).Intersect(mouth), "#FF6F6F");
        p.Fill(Shape.RoundBox(x, y + 2.5f, radius * 1.6f, 5f, 2f).Intersect(mouth), "#FFFFFF");
    }

    private static void Vein(SpritePainter p, float x, float y)
    {
        // Four arcs, one per quadrant, each bowing in towards the middle: the cartoon anger mark.
        Shape? vein = null;
        for (var i = 0; i < 4; i++)
        {
            var sx = i is 0 or 3 ? 1f : -1f;
            var sy = i is 0 or 1 ? -1f : 1f;
            var cx = x + (sx * 10f);
            var cy = y + (sy * 10f);
            // Points from the arc's centre back to the middle of the mark. For i = 0 the centre is
            // up and to the right, so Atan2(1, -1) gives 135 degrees, which is down and to the
            // left.
            var towardsMiddle = MathF.Atan2(-sy, -sx) * 180f / MathF.PI;
            var arc = Shape.Arc(cx, cy, 7.5f, towardsMiddle, 40, 2.2f);
            vein = vein is null ? arc : vein.Union(arc);
        }

        // The loop has a fixed count of four, so vein is set by the time it gets here.
        p.Fill(vein!.Grow(2.2f), "#FFFFFF");
        p.Fill(vein!, "#E0141E");
    }

    private static void Hand(SpritePainter p)
    {
        var palm = Shape.RoundBox(52, 67, 40, 34, 14);
        var index = Shape.Segment(43, 18, 43, 60, 7.4f);
        var knuckles = Shape.Circle(54, 52, 6.6f).Union(Shape.Circle(63.5f, 54, 6.2f)).Union(Shape.Circle(71, 58.5f, 5.4f));
        var thumb = Shape.Segment(37, 70, 26, 56, 7f);
        var hand = index.SmoothUnion(palm, 4f).SmoothUnion(knuckles, 2f).SmoothUnion(thumb, 4f);
        var cuff = Shape.RoundBox(54, 90, 40, 12, 5);
        const float outline = 3.4f;

        // Hand and cuff are joined before the shadow is cast, because two translucent shadows
        // would be darker where they overlap. The cuff is filled after the hand, so its outline
        // closes off the wrist.
        Shadow(p, hand.Grow(outline).Union(cuff.Grow(outline)));
        p.Fill(hand.Grow(outline), "#3D2A20");
        p.Fill(hand, Paint.Vertical("#FFFFFF", "#F0E2D3", 15, 88));
        p.Fill(cuff.Grow(outline), "#1E4F8F");
        p.Fill(cuff, Paint.Vertical("#72C6FF", "#2F86E0", 84, 96));
        p.Fill(Shape.RoundBox(54, 87, 32, 3, 1.5f), "#FFFFFF", 0.45f);

        // Creases between the curled fingers and along the thumb.
        p.Fill(Shape.Arc(58.7f, 47, 6f, 105, 26, 1.1f), "#B9A493", 0.9f);
        p.Fill(Shape.Arc(67.5f, 50, 5.6f, 110, 24, 1.1f), "#B9A493", 0.9f);
        p.Fill(Shape.Arc(47, 60, 12f, 200, 22, 1.1f), "#C9B6A4", 0.8f);
        p.Fill(Shape.Arc(43, 24, 4.6f, -90, 55, 1.2f), "#D6C5B4", 0.9f);
        p.Fill(Shape.Segment(40, 25, 40, 50, 1.8f), "#FFFFFF", 0.9f);
    }

    private static void Gear(SpritePainter p)
    {
        var gear = Shape.Circle(50, 50, 30);
        // Each tooth spans y = 7 to 25 before it is turned, while the disc starts at y = 20, so
        // the 5 units of overlap leave no gap at the root. The hole is cut after the teeth have
        // been added.
        for (var i = 0; i < 8; i++)
        {
            gear = gear.Union(Shape.RoundBox(50, 16, 16, 18, 4).Rotate(i * 45f, 50, 50));
        }

        gear = gear.Subtract(Shape.Circle(50, 50, 12));
        Body(p, gear, "#FFFFFF", "#C6D0DD", "#4F5D76", 3.6f);
        UnderShade(p, gear, 4f, "#8592A8", 0.35f);
        p.Fill(Shape.Circle(50, 50, 12).Outline(3f), "#8592A8", 0.6f);
        // Uses a plain disc instead of the gear, which would give every tooth a crescent of its
        // own.
        Gloss(p, Shape.Circle(50, 50, 29), 2f, 6f, 0.4f);
    }

    private static void Bubble(SpritePainter p)
    {
        var bubble = Shape.RoundBox(50, 42, 88, 62, 22).SmoothUnion(Shape.Polygon(new Vector2(28, 64), new Vector2(48, 64), new Vector2(24, 88)).Grow(1.5f), 3f);
        Body(p, bubble, "#FFFFFF", "#E8EEF6", "#3B4A66", 3.5f);
        // Only the box is given the shine; with the tail included, the tail would affect the
        // crescent.
        Gloss(p, Shape.RoundBox(50, 42, 88, 62, 22), 4f, 6f, 0.7f);
        p.Fill(Shape.Circle(34, 42, 5.5f).Union(Shape.Circle(50, 42, 5.5f)).Union(Shape.Circle(66, 42, 5.5f)), "#9AA8BF");
    }

    private static void Tick(SpritePainter p)
    {
        // Both strokes share the point (41, 71), which closes the elbow. As a union they get one
        // outline, with no seam at the joint.
        var tick = Shape.Segment(22, 52, 41, 71, 8.5f).Union(Shape.Segment(41, 71, 78, 28, 8.5f));
        Body(p, tick, "#7EE66A", "#2EA52C", "#1B611D", 4f);
        Gloss(p, tick, 2.5f, 5f, 0.45f);
    }

    private static void Cross(SpritePainter p)
    {
        var cross = Shape.Segment(27, 27, 73, 73, 8.5f).Union(Shape.Segment(73, 27, 27, 73, 8.5f));
        Body(p, cross, "#FF7E6E", "#E0362B", "#86170F", 4f);
        Gloss(p, cross, 2.5f, 5f, 0.4f);
    }

    private static void Lock(SpritePainter p)
    {
        // The inner box reaches y = 61, past the outer one's end at 60, so the arch is open below.
        // The intersection then cuts the legs flat at 55, and the body, which starts at 44 and is
        // painted later, hides the ends.
        var shackle = Shape.RoundBox(50, 38, 40, 44, 20).Subtract(Shape.RoundBox(50, 41, 23, 40, 11.5f))
            .Intersect(Shape.RoundBox(50, 35, 60, 40, 0));
        Body(p, shackle, "#F2F5F9", "#9EA9B8", "#4C586C", 3.4f);
        var body = Shape.RoundBox(50, 66, 58, 44, 11);
        Body(p, body, "#FFD760", "#F0A112", "#955F08", 3.8f);
        UnderShade(p, body, 5f, "#B8720A", 0.45f);
        var hole = Shape.Circle(50, 62, 6.5f).Union(Shape.Polygon(new Vector2(46, 63), new Vector2(54, 63), new Vector2(55.5f, 77), new Vector2(44.5f, 77)).Grow(1f));
        p.Fill(hole, "#6A430A");
        Gloss(p, body, 3f, 6f, 0.45f);
    }

    /// <summary>
    /// Radius 30 plus a blur of 19 comes to 49, within the 50 units from the centre to the edge, so
    /// the fade has room to finish inside the tile.
    /// </summary>
    private static void ShadowBlob(SpritePainter p) =>
        p.Fill(Shape.Circle(50, 50, 30), Paint.Solid("#000000"), 1f, 19f);

    private static void Glow(SpritePainter p)
    {
        // The gradient reaches zero alpha at radius 50, where the circle ends, so no rim shows.
        // The second fill adds a brighter, blurred core.
        p.Fill(Shape.Circle(50, 50, 50), Paint.Radial(new Vector4(1, 1, 1, 0.8f), new Vector4(1, 1, 1, 0f), 50, 50, 50));
        p.Fill(Shape.Circle(50, 50, 14), Paint.Solid("#FFFFFF"), 1f, 14f);
    }

    // ---- Particles ----------------------------------------------------------------------

    private static void FxStreak(SpritePainter p) =>
        p.Fill(Shape.Segment(12, 10, 12, 90, 4.5f), Paint.Linear(new Vector4(1, 1, 1, 0.05f), new Vector4(1, 1, 1, 1f), 0, 10, 0, 90), 1f, 3f);

    private static void FxFlake(SpritePainter p)
    {
        var flake = FlakeShape(50, 50, 40, 5.5f);
        p.Fill(flake.Grow(3f), "#8CCBFF", 0.35f);
        p.Fill(flake, "#FFFFFF");
    }

    private static void FxDrop(SpritePainter p)
    {
        var drop = Shape.Drop(35, 70, 24, 2f, 58);
        p.Fill(drop.Grow(3f), "#5AAEF0", 0.7f);
        // The gradient matches the drop from tip to foot: 70 - 58 = 12 and 70 + 24 = 94.
        p.Fill(drop, Paint.Vertical("#FFFFFF", "#CDEBFF", 12, 94));
        p.Fill(Shape.Ellipse(27, 66, 5, 9).Rotate(15, 27, 66), "#FFFFFF", 0.9f);
    }

    private static void FxSparkle(SpritePainter p)
    {
        p.Fill(Shape.Circle(50, 50, 50), Paint.Radial(new Vector4(1, 1, 1, 0.55f), new Vector4(1, 1, 1, 0f), 50, 50, 34));
        // The small star is turned by 45 degrees, so its points fall in the gaps of the large one
        // painted over it.
        p.Fill(Shape.Star(50, 50, 30, 5, 4, 45), Paint.Solid("#FFFFFF"), 0.6f, 1.5f);
        p.Fill(Shape.Star(50, 50, 48, 6, 4), Paint.Solid("#FFFFFF"), 1f, 1f);
    }

    private static void FxPuff(SpritePainter p) =>
        p.Fill(Shape.Circle(50, 50, 30), Paint.Solid("#FFFFFF"), 1f, 16f);

    // ---- Panels and controls (one unit per pixel) ----------------------------------------

    private static void Panel(SpritePainter p)
    {
        var body = Shape.RoundBox(80, 76, 136, 132, 40);
        p.Fill(body.Move(0, 6), Paint.Solid("#0B1630"), 0.28f, 8f);
        p.Fill(body, "#C9D3E3");
        // Shrinking by 4 leaves the first fill visible as an even rim around the face.
        var face = body.Grow(-4f);
        p.Fill(face, Paint.Vertical("#FFFFFF", "#EEF2F8", 12, 140));
        UnderShade(p, face, 6f, "#D6DEEA", 0.9f);
    }

    private static void PanelDark(SpritePainter p)
    {
        // The same box as in Panel, so both can use the same border and padding in Build; change
        // them together. The fills here are translucent, so what lies behind the panel shows
        // through.
        var body = Shape.RoundBox(80, 76, 136, 132, 40);
        p.Fill(body.Move(0, 6), Paint.Solid("#050A18"), 0.35f, 8f);
        p.Fill(body, "#FFFFFF", 0.22f);
        p.Fill(body.Grow(-4f), Paint.Linear(Paint.Hex("#26345A", 0.9f), Paint.Hex("#18213C", 0.92f), 0, 12, 0, 140));
    }

    private static void ButtonBody(SpritePainter p, string top, string bottom, string lip, string outline)
    {
        var shell = Shape.RoundBox(80, 73, 144, 130, 38);
        p.Fill(shell.Move(0, 6), Paint.Solid("#0B1630"), 0.3f, 6f);
        p.Fill(shell, outline);
        var inner = shell.Grow(-4f);
        p.Fill(inner, lip);
        // The inner shape ends at y = 134 and the face at 123, so 11 units of the lip colour show
        // below it as the button's thick edge.
        var face = Shape.RoundBox(80, 67, 136, 112, 34);
        p.Fill(face, Paint.Vertical(top, bottom, 11, 123));
        var band = Shape.RoundBox(80, 38, 112, 34, 17);
        p.Fill(band, Paint.Linear(new Vector4(1, 1, 1, 0.55f), new Vector4(1, 1, 1, 0.12f), 0, 21, 0, 55));
    }

    private static void BarBack(SpritePainter p)
    {
        var body = Shape.RoundBox(64, 28, 120, 48, 24);
        p.Fill(body.Move(0, 3), Paint.Solid("#0B1630"), 0.3f, 3f);
        p.Fill(body, "#FFFFFF");
        var well = body.Grow(-4f);
        p.Fill(well, Paint.Vertical("#1D263D", "#34405E", 8, 48));
        // What is left after taking away the lowered copy is a 4-unit band along the top, a shadow
        // that makes the well look sunken.
        p.Fill(well.Subtract(well.Move(0, 4)), "#0A0F1E", 0.5f);
    }

    private static void BarFill(SpritePainter p)
    {
        var body = Shape.RoundBox(56, 22, 104, 36, 18);
        p.Fill(body, Paint.Vertical("#FFFFFF", "#D5DDE8", 4, 40));
        p.Fill(Shape.RoundBox(56, 14, 84, 9, 4.5f), "#FFFFFF", 0.8f);
        UnderShade(p, body, 5f, "#9AA6B8", 0.5f);
    }

    private static void Knob(SpritePainter p)
    {
        var knob = Shape.Circle(50, 48, 34);
        Body(p, knob, "#FFFFFF", "#DCE3EC", "#3B4A66", 5f);
        Gloss(p, knob, 4f, 8f, 0.8f);
        p.Fill(Shape.Circle(50, 48, 12), "#3B4A66", 0.25f);
    }

    /// <summary>
    /// The radius of 34 is half the body's height of 68, so the ends are full half-circles. They
    /// finish 40 units in from each side, exactly at the border, and only the straight middle
    /// stretches.
    /// </summary>
    private static void SwitchTrack(SpritePainter p, string top, string bottom, string outline)
    {
        var body = Shape.RoundBox(72, 38, 132, 68, 34);
        p.Fill(body.Move(0, 4), Paint.Solid("#0B1630"), 0.25f, 4f);
        p.Fill(body, outline);
        var face = body.Grow(-3.5f);
        // The two colours are passed in reverse, so the one named bottom lies at the top. With the
        // dark band below, this makes the track look hollow where the buttons look raised.
        p.Fill(face, Paint.Vertical(bottom, top, 8, 68));
        p.Fill(face.Subtract(face.Move(0, 5)), "#000000", 0.18f);
    }

    private static void SwitchKnob(SpritePainter p)
    {
        var knob = Shape.Circle(50, 47, 36);
        // Draws its own shadow and rim instead of calling Body, for a softer, slightly deeper
        // shadow: 4 down with a blur of 5, against 3.5 and 3.
        p.Fill(knob.Move(0, 4), Paint.Solid("#0B1630"), 0.35f, 5f);
        p.Fill(knob.Grow(2f), "#8A95A8");
        p.Fill(knob, Paint.Vertical("#FFFFFF", "#E3E8EF", 11, 83));
        Gloss(p, knob, 4f, 8f, 0.8f);
    }
}
