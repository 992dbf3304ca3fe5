using Weatherproof.Engine.Core;
using Weatherproof.Game;

namespace Weatherproof.World;

/// <summary>
/// The scene's clothing rows, gathered under one object: when the character enters an area, the rows of that
/// area's weather fill themselves.
/// </summary>
public class SceneClothesManager : Behaviour
{
    /// <summary>The scene's manager; one whose scene was unloaded counts as absent (test <c>IsAlive</c>).</summary>
    public static SceneClothesManager? instance;

    /// <summary>The rows found under the manager when it was created.</summary>
    public RandomCloths[] randomClothes = [];

    /// <summary>Fills every row standing in an area of <paramref name="type"/> that is not filled yet.</summary>
    public void ShowRandomClothes(ClothingType type)
    {
        for (var i = 0; i < randomClothes.Length; i++)
        {
            var row = randomClothes[i];
            if (row is { IsAlive: true } && row.areaType == type)
            {
                row.RandomClothes();
            }
        }
    }

    internal static void ResetForTests() => instance = null;

    protected override void OnCreated()
    {
        if (instance is not { IsAlive: true })
        {
            instance = this;
        }

        var rows = new List<RandomCloths>();
        SceneObject.GetComponentsInChildren(rows);
        randomClothes = rows.ToArray();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}
