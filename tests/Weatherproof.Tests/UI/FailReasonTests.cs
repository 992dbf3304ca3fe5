/*
 * Brings about a lost level and compares the character's fail reason with the picture, line, title
 * and hint on the fail panel. The theory starts a real run, then either leaves one health under a
 * weather the clothing does not match or, for None, has ArriveWeak place a weakened character just
 * before the finish. The other test calls ShowResult directly, with no run started.
 */
using System.Numerics;
using Weatherproof.Character;
using Weatherproof.Content;
using Weatherproof.Game;
using Weatherproof.World;

namespace Weatherproof.Tests.UI;

/// <summary>The fail screen says why the level was lost, with the one picture that goes with it.</summary>
public class FailReasonTests : RunTest
{
    // The weather of the area the health ran out in (None: the finish, reached weak), and what the screen shows.
    [Theory]
    [InlineData(ClothingType.Sunny, FailReason.TooHot, "mark-heat", "Too hot in the sun!")]
    [InlineData(ClothingType.Rain, FailReason.Soaked, "mark-wet", "Soaked by the rain!")]
    [InlineData(ClothingType.Snow, FailReason.Frozen, "mark-cold", "Frozen in the snow!")]
    [InlineData(ClothingType.None, FailReason.TooWeak, "mark-weak", "Too weak to climb!")]
    public void EachWayToLoseHasItsOwnPictureAndLine(ClothingType weather, FailReason reason, string picture, string line)
    {
        var character = StartRun();
        if (weather == ClothingType.None)
        {
            ArriveWeak(character);
        }
        else
        {
            // One health left in the area, and a piece of another weather's clothing.
            character.m_fCurrentHealth = 1f;
            character.m_ctCurrentNeedType = weather;
            // The coat must differ from the area's weather: Rain gets a Snow coat, Sunny and Snow
            // get a Rain one.
            character.AddCloth(ClothingPart.Coat, weather == ClothingType.Rain ? ClothingType.Snow : ClothingType.Rain, 0);
        }

        var result = GameManager.instance!.resultUI!;
        Assert.True(Host.RunUntil(() => result.IsShown, 400), "No result came.");

        Assert.Equal(reason, character.FailReason);
        Assert.True(result.failPanel!.ActiveSelf);
        Assert.Equal(picture, result.failReasonImage!.Sprite);
        Assert.Equal(line, result.failReasonText!.Value);
        Assert.Equal(ResultScreenBuilder.FailTitle, FindText(result.failPanel, "Title"));
        Assert.Equal(ResultScreenBuilder.FailHint, FindText(result.failPanel, "Hint"));
    }

    [Fact]
    public void AFailShownWithoutACharactersReasonShowsTheSadFaceAlone()
    {
        StartGame();
        var result = GameManager.instance!.resultUI!;
        result.ShowResult(false);

        // Entry 0 is the picture for a loss without a reason.
        Assert.Equal(ResultScreenBuilder.FailReasonPictures[0], result.failReasonImage!.Sprite);
        Assert.Equal(string.Empty, result.failReasonText!.Value);
    }

    private void ArriveWeak(CharacterControl character)
    {
        character.m_fCurrentHealth = 1f;
        character.playerStatus = PlayerStatus.Weak;
        var finish = GameScene.instance!.GetComponentInChildren<Target>()!.Transform.Position;
        var body = character.m_rigidbody!;
        // X and Y are kept and only Z jumps, to half a unit before the finish, so the run itself
        // still has to reach it.
        body.MovePosition(new Vector3(body.Position.X, body.Position.Y, finish.Z - 0.5f));
    }

    /// <summary>
    /// A missing child or text gives null, so the caller's comparison fails instead of a null
    /// reference being thrown.
    /// </summary>
    private static string? FindText(Weatherproof.Engine.Core.SceneObject panel, string name) =>
        panel.Transform.Find(name)?.SceneObject.GetComponent<Weatherproof.Engine.UI.Text>()?.Value;
}
