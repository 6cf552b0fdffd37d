namespace Engine.Platform.Ads;

/// <summary>Kind of an ad unit.</summary>
public enum AdFormat { Interstitial = 0, Rewarded = 1, Banner = 2 }

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition { BottomCenter = 0, TopCenter = 1 }

/// <summary>Whether a consent dialog is required where the user is.</summary>
public enum ConsentDialogState { Unknown = 0, Applies = 1, DoesNotApply = 2 }

/// <summary>What the network tells about one ad: its unit, the network that served it and its revenue.</summary>
public sealed class AdInfo
{
    public AdInfo(AdFormat format, string adUnitId, string networkName, string placement, double revenue)
    {
        Format = format;
        AdUnitId = adUnitId;
        NetworkName = networkName;
        Placement = placement;
        Revenue = revenue;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public string NetworkName { get; }
    public string Placement { get; }
    /// <summary>Revenue of this impression in US dollars; 0 when unknown.</summary>
    public double Revenue { get; }
}

/// <summary>A load or display failure.</summary>
public sealed class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public override string ToString() => $"{Code}: {Message}";
}
