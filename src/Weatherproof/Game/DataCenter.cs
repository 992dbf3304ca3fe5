using Weatherproof.Engine.Hosting;
using Weatherproof.Engine.Storage;

namespace Weatherproof.Game;

/// <summary>
/// The game's economy (item counts by key; the game uses the coin count "Money") and the level
/// configuration read with it. Nothing saves by itself: the caller decides when to <see cref="Save"/>.
/// </summary>
public class DataCenter
{
    /// <summary>The configuration read by the last <see cref="Load"/>; empty before the first.</summary>
    public GameData gd = new();

    /// <summary>Counts by item key, in the order the keys were first added.</summary>
    public OrderedDictionary<string, int> items = new(StringComparer.Ordinal);

    private readonly UnreadableSaveKeeper _keeper = new();

    /// <summary>Stored text known to be readable or already kept aside, so saving need not check it again.</summary>
    private string? _checkedText;

    public int GetItemAmount(string itemKey) => items.TryGetValue(itemKey, out var amount) ? amount : 0;

    public bool HasEnoughItems(string itemKey, int targetAmount) => GetItemAmount(itemKey) >= targetAmount;

    /// <summary>Adds <paramref name="amount"/>, stopping at the ends of the int range rather than wrapping past them.</summary>
    public void AddItem(string itemKey, int amount) => items[itemKey] = SaturatingAdd(GetItemAmount(itemKey), amount);

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at int.MaxValue or int.MinValue where it would overflow.</summary>
    internal static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>False, changing nothing, when there are fewer than <paramref name="amount"/>.</summary>
    public bool UseItem(string itemKey, int amount)
    {
        var current = GetItemAmount(itemKey);
        if (current < amount)
        {
            return false;
        }

        items[itemKey] = (int)Math.Clamp((long)current - amount, int.MinValue, int.MaxValue);
        return true;
    }

    public int GetMoney() => GetItemAmount(G.MONEY);

    public bool HasEnoughMoney(int amount) => HasEnoughItems(G.MONEY, amount);

    public void AddMoney(int amount) => AddItem(G.MONEY, amount);

    public void UseMoney(int amount) => UseItem(G.MONEY, amount);

    /// <summary>Stores the counts under "data_center" as {"keys":[…],"values":[…]} and writes the store to disk.</summary>
    public void Save()
    {
        var host = EngineHost.Current;

        // Saving before any load (or after the stored text changed behind our back) must not replace
        // text that was never read: keep it first if it is unreadable.
        var stored = host.Settings.GetString(G.DATA_CENTER, string.Empty);
        if (stored.Length > 0 && !string.Equals(stored, _checkedText, StringComparison.Ordinal))
        {
            SaveDataReader.Read(stored, out var problem);
            if (problem is not null)
            {
                var where = _keeper.Keep(host, stored);
                host.Log.Error($"Cannot read the saved items before saving over them: {problem}. Kept a copy at {where}.");
            }
        }

        var text = Json.Write(new TransformDictionary(items));
        host.Settings.SetString(G.DATA_CENTER, text);
        _checkedText = text;
        host.Settings.Save();
    }

    /// <summary>
    /// Reads the configuration, then replaces the counts with the saved ones. With nothing saved the counts in
    /// memory stay as they are. Saved text that cannot be read in full is kept aside (see
    /// <see cref="UnreadableSaveKeeper"/>) and what pairs up cleanly is loaded; when nothing does, the counts stay.
    /// </summary>
    public void Load()
    {
        var host = EngineHost.Current;
        gd = GameDataReader.Read(host);
        gd.Init();

        var text = host.Settings.GetString(G.DATA_CENTER, string.Empty);
        if (text.Length == 0)
        {
            return;
        }

        var loaded = SaveDataReader.Read(text, out var problem);
        if (problem is not null)
        {
            var where = _keeper.Keep(host, text);
            var outcome = loaded is null
                ? "Nothing was loaded; the counts in memory stay"
                : $"Loaded the {loaded.Count} readable item(s)";
            host.Log.Error($"Cannot read the saved items in full: {problem}. {outcome}; the unreadable text is kept at {where}.");
        }

        _checkedText = text;
        if (loaded is not null)
        {
            items = loaded;
        }
    }

    internal void ResetForTests()
    {
        gd = new GameData();
        items = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        _keeper.Forget();
        _checkedText = null;
    }
}
