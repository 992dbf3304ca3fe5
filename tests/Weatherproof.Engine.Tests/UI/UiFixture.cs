using System.Numerics;
using Weatherproof.Engine.Core;
using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Input;
using Weatherproof.Engine.UI;

namespace Weatherproof.Engine.Tests.UI;

/// <summary>A headless host with scripted input and one screen canvas; boxes are placed by their canvas rect.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int screenWidth = 1080, int screenHeight = 1920)
    {
        Input = new ScriptedInputSource { ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        Host = new EngineHost(new HeadlessPlatform { Input = Input }, new HostOptions { Seed = 1, EchoLog = false });
        Canvas = CreateCanvas("Canvas");

        // Sample once so the host knows the screen size before anything is laid out.
        Host.RunFrame();
    }

    public ScriptedInputSource Input { get; }

    public EngineHost Host { get; }

    public Canvas Canvas { get; }

    public UiSystem Ui => Host.GetSystem<UiSystem>();

    public Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var obj = Host.CreateObject(name);
        obj.AddComponent<RectTransform>();
        return obj.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>An object whose rect, in canvas reference units from the bottom-left, is (x, y, w, h) when under the canvas root.</summary>
    public SceneObject Box(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var obj = Host.CreateObject(name, parent ?? Canvas.Transform);
        obj.AddComponent<RectTransform>(rt =>
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(w, h);
            rt.AnchoredPosition = new Vector2(x, y);
        });
        return obj;
    }

    public Image ImageBox(string name, float x, float y, float w, float h, Transform? parent = null) =>
        Box(name, x, y, w, h, parent).AddComponent<Image>();

    public Button ButtonBox(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var obj = Box(name, x, y, w, h, parent);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    /// <summary>Counts clicks of a button into a list of names, so tests see which button got them and in what order.</summary>
    public static void Record(Button button, List<string> clicks) => button.OnClick.AddListener(() => clicks.Add(button.Name));

    public List<UiDrawItem> DrawList()
    {
        var items = new List<UiDrawItem>();
        Ui.BuildDrawList(items);
        return items;
    }

    public UiDrawItem DrawItemOf(Graphic graphic)
    {
        foreach (var item in DrawList())
        {
            if (ReferenceEquals(item.Source, graphic))
            {
                return item;
            }
        }

        throw new InvalidOperationException($"'{graphic.Name}' is not in the draw list.");
    }

    /// <summary>Plays everything queued in the script.</summary>
    public void Play()
    {
        while (Input.PendingFrames > 0)
        {
            Host.RunFrame();
        }
    }

    public void Dispose() => Host.Dispose();
}
