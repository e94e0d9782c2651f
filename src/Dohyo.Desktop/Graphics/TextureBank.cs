using Dohyo.Engine.Rendering;
using Raylib_cs;

namespace Dohyo.Desktop.Graphics;

/// <summary>
/// GPU copies of the engine's textures: a render target for each <see cref="RenderTexture"/> a camera draws
/// into or a picture shows, sized as the engine asks, and an upload of each <see cref="ImageTexture"/>, made
/// once. Copies nobody has used for a while are freed, so pictures made and dropped at run time (profile
/// pictures) do not fill the GPU.
/// </summary>
internal sealed unsafe class TextureBank : IDisposable
{
    /// <summary>A copy unused for this many frames is freed; it is made again if its texture comes back.</summary>
    public const int IdleFrames = 300;

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _idle = [];
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>How many textures have been uploaded or allocated since the start.</summary>
    public int Uploads { get; private set; }

    /// <summary>The render target a camera draws into, made or resized to the texture's size (a new one starts transparent).</summary>
    public RenderTexture2D TargetFor(RenderTexture texture)
    {
        var entry = Find(texture);
        if (entry is not null && (entry.Target.Texture.Width != texture.Width || entry.Target.Texture.Height != texture.Height))
        {
            Raylib.UnloadRenderTexture(entry.Target);
            _entries.Remove(texture);
            entry = null;
        }

        if (entry is null)
        {
            var target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.EndTextureMode();
            entry = new Entry { Target = target, IsTarget = true, LastUsed = _frame };
            _entries.Add(texture, entry);
            Uploads++;
        }

        return entry.Target;
    }

    /// <summary>
    /// The GPU texture that shows an engine texture. Render targets are stored bottom row first, so those come
    /// back <paramref name="upsideDown"/> and are drawn with a flipped source.
    /// </summary>
    public Texture2D Get(Texture texture, out bool upsideDown)
    {
        switch (texture)
        {
            case RenderTexture target:
                upsideDown = true;
                return TargetFor(target).Texture;
            case ImageTexture image:
                upsideDown = false;
                return (Find(image) ?? Upload(image)).Texture;
            default:
                throw new ArgumentException($"no GPU copy for a {texture.GetType().Name}", nameof(texture));
        }
    }

    /// <summary>Ends a frame; now and then frees the copies that have not been used for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0)
        {
            return;
        }

        _idle.Clear();
        foreach (var (texture, entry) in _entries)
        {
            if (_frame - entry.LastUsed > IdleFrames)
            {
                _idle.Add(texture);
            }
        }

        foreach (var texture in _idle)
        {
            Free(_entries[texture]);
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Free(entry);
        }

        _entries.Clear();
    }

    private static void Free(Entry entry)
    {
        if (entry.IsTarget)
        {
            Raylib.UnloadRenderTexture(entry.Target);
        }
        else
        {
            Raylib.UnloadTexture(entry.Texture);
        }
    }

    private Entry? Find(Texture texture)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            return null;
        }

        entry.LastUsed = _frame;
        return entry;
    }

    private Entry Upload(ImageTexture image)
    {
        Texture2D texture;
        fixed (byte* pixels = image.Pixels)
        {
            var cpu = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(cpu);
        }

        // pictures are often drawn much smaller than they are (a 512 pixel portrait in a 96 pixel frame)
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var entry = new Entry { Texture = texture, LastUsed = _frame };
        _entries.Add(image, entry);
        Uploads++;
        return entry;
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public long LastUsed;
    }
}
