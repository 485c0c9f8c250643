namespace Tallgrass.Game;

/// <summary>The application the game runs in: adverts, videos, store pages, leaving the game.</summary>
public interface IHostActivity
{
    /// <summary>Calls a host method by name; false when the host has no such method.</summary>
    bool Call(string method);

    /// <summary>Whether the host can serve <paramref name="method"/> now (a rewarded video, say); controls that need it stay hidden otherwise.</summary>
    bool Offers(string method) => false;
}
