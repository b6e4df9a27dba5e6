using System.Numerics;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// Draws the world into the Raylib window: every enabled camera in depth order, each drawing the
/// renderers it sees in draw order through the drawer registered for their type, then the screen
/// passes (interface canvases) over everything. The window must be open.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IScreenCapture, IDisposable
{
    private readonly DrawList _drawList = new();
    private readonly List<Camera> _cameras = [];
    private readonly DrawContext _context;
    private readonly HashSet<Type> _undrawable = [];
    private readonly HashSet<Type> _failing = [];
    private string? _screenshotPath;
    private RenderTexture? _captureTarget;

    public RaylibRenderBackend()
    {
        _context = new DrawContext(new Painter(), Textures);
        StandardDrawers.Register(this);
    }

    public RendererDrawers Drawers { get; } = new();
    public List<IScreenPass> ScreenPasses { get; } = [];
    public TextureCache Textures { get; } = new();

    /// <summary>The system fonts for labels and world text (they load once the window is open).</summary>
    public DesktopFonts Fonts { get; } = new();

    /// <summary>Colour shown where no camera clears the window.</summary>
    public Korvane.Engine.Color WindowBackground { get; set; } = Korvane.Engine.Color.Black;

    /// <summary>Times the draw and the present of each frame; none outside the window's loop.</summary>
    public FrameClock? Clock { get; set; }

    /// <summary>Saves the next drawn frame as a PNG (before it is shown, so the picture is exact).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    /// <summary>Raised with the path and whether it worked, once a requested picture was written.</summary>
    public event Action<string, bool>? ScreenshotTaken;

    public void Draw(Runtime runtime)
    {
        Clock?.BeginDraw();
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        // Mirrored transforms (flips, negative scale) reverse triangle winding; 2D needs no culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(Painter.ToRaylib(WindowBackground));
        _context.Runtime = runtime;
        _context.WindowSize = window;
        _context.Painter.Window = window;

        if (runtime.GetSystem<RenderingSystem>() is { } rendering)
        {
            SortCameras(rendering.Cameras);
            foreach (var camera in _cameras)
                DrawCamera(camera, rendering.Renderers, window);
            _cameras.Clear();
        }

        _context.Camera = null;
        _context.WorldToWindow = Matrix3x2.Identity;
        _context.PixelsPerUnit = 1f;
        foreach (var pass in ScreenPasses)
            pass.Draw(_context);

        Rlgl.DrawRenderBatchActive();
        if (_captureTarget is { } target)
        {
            _captureTarget = null;
            ReadFrame(target);
        }
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            SaveScreenshot(path);
        }
        Clock?.EndDraw();
        Clock?.BeginPresent();
        Raylib.EndDrawing();
        Clock?.EndPresent();
    }

    /// <summary>
    /// A frame of the window's background with a glyph and a triangle on it, before the first real one: the
    /// graphics driver builds its drawing code at the first draw of each kind (a software renderer
    /// compiles it then), which would otherwise fall in the first frame's work.
    /// </summary>
    public void DrawWarmUp()
    {
        Raylib.BeginDrawing();
        Rlgl.DisableBackfaceCulling();
        var background = Painter.ToRaylib(WindowBackground);
        Raylib.ClearBackground(background);
        Raylib.DrawTriangle(new Vector2(0, 0), new Vector2(0, 2), new Vector2(2, 0), background);
        Fonts.DrawRun("a", Vector2.Zero, 2f, 2f, false, WindowBackground);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndDrawing();
    }

    private void SortCameras(IReadOnlyList<Camera> cameras)
    {
        for (var i = 0; i < cameras.Count; i++)
            _cameras.Add(cameras[i]);
        // Insertion sort keeps cameras of equal depth in registration order and allocates nothing.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
    }

    private void DrawCamera(Camera camera, IReadOnlyList<Renderer?> renderers, Vector2 window)
    {
        if (camera.ClearBackground)
            _context.Painter.FillWindow(camera.Background, (int)window.X, (int)window.Y);
        _context.Camera = camera;
        _context.WorldToWindow = DrawContext.CameraToWindow(camera, window, out var ppu);
        _context.PixelsPerUnit = ppu;
        _context.ViewBounds = camera.ViewBounds;
        _drawList.Build(renderers, camera);
        for (var i = 0; i < _drawList.Count; i++)
        {
            var renderer = _drawList[i];
            var drawer = Drawers.Find(renderer);
            if (drawer is null)
            {
                if (_undrawable.Add(renderer.GetType()))
                    Log.Warning($"No drawer for {renderer.GetType().Name}; it is not drawn", renderer);
                continue;
            }
            try
            {
                drawer.Draw(renderer, _context);
            }
            catch (Exception e)
            {
                // Logged once per type: a broken drawer would otherwise flood the log every frame.
                if (_failing.Add(renderer.GetType()))
                    Log.Error($"Drawing {renderer.GetType().Name} failed: {e}", renderer);
            }
        }
        _drawList.Clear();
    }

    public void RequestCapture(RenderTexture target) => _captureTarget = target;

    // Read before the frame is shown: after the swap the back buffer holds nothing reliable.
    private static void ReadFrame(RenderTexture target)
    {
        var scale = Raylib.GetWindowScaleDPI();
        var (width, height) = (target.Width, target.Height);
        ScreenReader.Read(target.WritePixels(width, height), width, height, (int)(Raylib.GetScreenWidth() * scale.X), (int)(Raylib.GetScreenHeight() * scale.Y));
    }

    private void SaveScreenshot(string path)
    {
        var ok = false;
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir)
                Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (ok)
                Log.Info($"Screenshot saved to {full}");
            else
                Log.Error($"Could not write the screenshot {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Could not write the screenshot {path}: {e.Message}");
        }
        ScreenshotTaken?.Invoke(path, ok);
    }

    public void Dispose()
    {
        Textures.Dispose();
        foreach (var pass in ScreenPasses)
            (pass as IDisposable)?.Dispose();
        Fonts.Dispose();
    }
}
