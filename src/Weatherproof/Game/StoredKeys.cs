namespace Weatherproof.Game;

/// <summary>
/// The stored-settings keys that have no constant on <see cref="G"/>, and the value every key reads as
/// while it is absent. Readers pass these defaults so a fresh install behaves the same everywhere.
/// </summary>
public static class StoredKeys
{
    public const string SHOW_HIDE_UI = "ShowHideUI";
    public const string CAMERA_TYPE = "CameraType";
    public const string FEVER_MAX = "FeverMax";
    public const string FEVER_DURATION = "FeverDuration";

    /// <summary>
    /// Where an unreadable "data_center" text is kept when the store has no data folder to hold a copy
    /// (or writing the copy there failed), so the next save cannot take the only copy with it.
    /// </summary>
    public const string DATA_CENTER_CORRUPT = "data_center_corrupt";

    public const int DEFAULT_LEVEL = 1;
    public const int DEFAULT_AUDIO = 1;
    public const int DEFAULT_HAPTICS = 1;
    public const int DEFAULT_SHOW_HIDE_UI = 1;
    public const int DEFAULT_CAMERA_TYPE = 1;
    public const float DEFAULT_FEVER_MAX = 12f;
    public const float DEFAULT_FEVER_DURATION = 5f;
}
