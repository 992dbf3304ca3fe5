namespace Weatherproof.Services.LocalAds;

/// <summary>Why a load or a show failed.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(string message)
    {
        Message = message;
    }

    public string Message { get; }
}
