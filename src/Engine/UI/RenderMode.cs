namespace Engine.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>In front of a camera at the plane distance, filling its view.</summary>
    ScreenSpaceCamera,

    /// <summary>As an object of the world, placed by its own transform.</summary>
    WorldSpace,
}
