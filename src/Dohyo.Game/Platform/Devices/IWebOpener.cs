namespace Dohyo.Game.Platform.Devices;

/// <summary>Shows a web address in the user's browser. It is only handed absolute http and https addresses.</summary>
public interface IWebOpener
{
    void Open(Uri address);
}
