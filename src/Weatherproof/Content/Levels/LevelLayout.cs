namespace Weatherproof.Content.Levels;

/// <summary>
/// One level's world as its layout file describes it, checked by <see cref="LevelLayoutLoader"/>. Distances run
/// forward from the start line (z 0) to the finish at <see cref="TrackLength"/>; sideways places are measured from
/// the middle of the track (x 0, right positive).
/// </summary>
/// <param name="File">The resource the layout came from, such as "Levels/level01".</param>
/// <param name="Name">The level's title, for logs and the debug panel.</param>
/// <param name="Areas">In track order.</param>
public sealed record LevelLayout(
    string File,
    string Name,
    float TrackLength,
    float TrackWidth,
    IReadOnlyList<AreaLayout> Areas,
    IReadOnlyList<RowLayout> Rows,
    IReadOnlyList<PieceLayout> Pieces,
    IReadOnlyList<GateLayout> Gates,
    FinishLayout Finish)
{
    /// <summary>The area whose stretch holds <paramref name="z"/>, or null between areas.</summary>
    public AreaLayout? AreaAt(float z)
    {
        for (var i = 0; i < Areas.Count; i++)
        {
            if (Areas[i].Contains(z))
            {
                return Areas[i];
            }
        }

        return null;
    }
}
