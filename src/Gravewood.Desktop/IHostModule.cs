using System;

namespace Gravewood.Desktop;

/// <summary>A part of the desktop host (devices, drawing, sound) that the window drives each frame.</summary>
public interface IHostModule : IDisposable
{
    /// <summary>Once, when the graphics device exists.</summary>
    void Initialize(GravewoodGame host);

    /// <summary>Before each engine frame: device readers fill InputSystem.Raw here.</summary>
    void BeforeFrame(float deltaTime);

    /// <summary>At each present (after any engine frames that fell due), into the back buffer.</summary>
    void Draw();

    /// <summary>Before each present's engine frames, once the window has its size for the picture: the picture may be begun here.</summary>
    void BeginPicture() { }
}
