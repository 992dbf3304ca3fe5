/*
 * Gives each tape command its one-byte code: values count up from End at 0, so inserting or moving
 * a member changes what stored tapes mean.
 */
namespace Weatherproof.Desktop.Bench;

/// <summary>The commands of a <see cref="DrawTape"/>.</summary>
public enum TapeOp : byte
{
    End,
    FrameBegin,
    FrameEnd,
    TargetBegin,
    TargetEnd,
    Clear,
    Sky,
    Begin3D,
    End3D,
    Lighting,
    StaticData,
    Static,
    Batch,
    DepthMask,
    BackfaceCulling,
    Additive,
    WorldBlending,
    FlushImmediate,
    Quad,
    Triangles,
    Push,
    Pop,
    UiBegin,
    UiEnd,
    Present,
    Flush,
}
