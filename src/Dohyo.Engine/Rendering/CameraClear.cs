namespace Dohyo.Engine.Rendering;

/// <summary>What a camera wipes in its viewport before it draws.</summary>
public enum CameraClear
{
    /// <summary>Colour and depth: the camera's view replaces what was there.</summary>
    Color,

    /// <summary>Depth only: the view is drawn over what lower cameras drew, in front of all of it.</summary>
    DepthOnly,

    /// <summary>Nothing: the view is drawn into what is there, hidden where lower cameras drew nearer things.</summary>
    Nothing,
}
