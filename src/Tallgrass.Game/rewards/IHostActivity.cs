namespace Tallgrass.Game;

/// <summary>The application the game runs in: adverts, videos, store pages, leaving the game.</summary>
public interface IHostActivity
{
    /// <summary>Calls a host method by name; false when the host has no such method.</summary>
    bool Call(string method);
}
