using System.Numerics;
using Platform.Desktop.Fonts;
using Platform.UI;
using Raylib_cs;
using Image = Platform.UI.Image;

namespace Platform.Desktop;

/// <summary>
/// The pictures of sprites in the 3D scene, by name: each name is drawn once into a texture by the widget
/// renderer's named shapes ("hand-open", "star", …; see <see cref="UiRenderer.RegisterShape"/>), so a sprite and
/// an interface image of the same name look alike. A name is drawn before the frame after it was first asked
/// for; until then <see cref="TryGet"/> answers false.
/// </summary>
/// <remarks>
/// The pictures are drawn by a widget renderer of a small engine of their own holding one full-size image, so
/// nothing of the game's scene is touched. Needs an open window from construction to <see cref="Dispose"/>.
/// </remarks>
public sealed class SpritePictures : IDisposable
{
    /// <summary>Width and height of each picture in pixels.</summary>
    public const int Size = 128;

    private readonly Dictionary<string, RenderTexture2D> _pictures = new(StringComparer.Ordinal);
    private readonly List<string> _pending = new();
    private readonly UiRenderer _painter;
    private readonly Image _image;
    private bool _disposed;

    /// <param name="owner">The game's engine: its data folder and log are shared, and it stays this thread's engine.</param>
    /// <param name="fonts">The loaded fonts (the widget renderer needs them, pictures have no text).</param>
    public SpritePictures(Engine owner, FontSet fonts)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(fonts);
        var easel = new Engine(new EngineOptions { Files = owner.Files, Logger = owner.Logger, ScreenWidth = Size, ScreenHeight = Size });
        try
        {
            var canvas = new Scene.SceneObject("Pictures");
            var area = canvas.AddComponent<RectTransform>();
            area.anchorMin = Vector2.Zero;
            area.anchorMax = Vector2.One;
            canvas.AddComponent<Canvas>();
            var picture = new Scene.SceneObject("Picture");
            picture.Transform.SetParent(canvas.Transform, false);
            var rect = picture.AddComponent<RectTransform>();
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            _image = picture.AddComponent<Image>();
            _image.raycastTarget = false;
            _painter = new UiRenderer(easel, fonts);
        }
        finally
        {
            // Making an engine makes it this thread's engine; the game's must stay that.
            owner.MakeCurrent();
        }
    }

    /// <summary>The picture named <paramref name="name"/> if it has been drawn; otherwise false, and it is drawn before the next frame.</summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        if (_pictures.TryGetValue(name, out var target))
        {
            texture = target.Texture;
            return true;
        }

        if (!_pending.Contains(name))
        {
            _pending.Add(name);
        }

        texture = default;
        return false;
    }

    /// <summary>Draws the pictures asked for since the last call; call inside a frame but outside 3D drawing.</summary>
    public void DrawPending()
    {
        if (_disposed || _pending.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _pending.Count; i++)
        {
            var name = _pending[i];
            var target = Raylib.LoadRenderTexture(Size, Size);
            _image.spriteName = name;
            Raylib.BeginTextureMode(target);

            // Clear white rather than black, so filtering at the picture's edges does not darken them.
            Raylib.ClearBackground(new Raylib_cs.Color(255, 255, 255, 0));
            _painter.Draw();
            Raylib.EndTextureMode();
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            _pictures[name] = target;
        }

        _pending.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var target in _pictures.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }

        _pictures.Clear();
    }
}
