namespace Quadspin.Window;

/// <summary>How the window draws its frames.</summary>
public enum DrawingMode
{
    /// <summary>Through the picture cache where the GL renderer draws in software, plainly elsewhere.</summary>
    Auto,

    /// <summary>Every shape every frame, nothing kept between frames.</summary>
    Plain,

    /// <summary>What stays put drawn once into kept pictures, and only what moves drawn afresh.</summary>
    Cached,
}
