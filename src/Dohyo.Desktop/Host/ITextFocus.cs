namespace Dohyo.Desktop.Host;

/// <summary>A game that can tell the host a text input has keyboard focus, so letters type instead of acting.</summary>
internal interface ITextFocus
{
    bool TextFocused { get; }
}
