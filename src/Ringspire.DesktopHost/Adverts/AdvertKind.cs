namespace Ringspire.DesktopHost.Adverts;

/// <summary>The adverts the host can show.</summary>
public enum AdvertKind
{
    /// <summary>Pays only when it ran to the end; closing it early forfeits the reward.</summary>
    Rewarded,

    /// <summary>Between levels; can be closed at once.</summary>
    Interstitial,

    /// <summary>The promotional interactive advert behind the main view's button; nothing is answered.</summary>
    Interactive,
}

/// <summary>How a shown advert ended.</summary>
public enum AdvertEnd
{
    /// <summary>It ran for its whole duration.</summary>
    Finished,

    /// <summary>The player closed it before the end.</summary>
    Closed,
}
