using System.Runtime.InteropServices;
using Raylib_cs;
using Sprinter.Engine.Rendering;

namespace Sprinter.Desktop.Rendering;

/// <summary>
/// GPU textures of the game's pictures, keyed by picture id: uploaded once, updated when the
/// picture's version changes, freed once it has not been drawn for a while.
/// </summary>
sealed unsafe class TextureCache : IDisposable
{
    // Kept in the dictionary itself, so a picture drawn for the first time makes no object.
    struct Entry
    {
        public Texture2D texture;
        public int version;
        public long lastUsed;
    }

    public const int k_KeepFrames = 600;

    readonly Dictionary<int, Entry> m_Entries = new(128);
    readonly List<int> m_Evict = new(32);

    public int count => m_Entries.Count;

    public Texture2D Get(Picture picture, long frame)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(m_Entries, picture.id, out bool known);
        if (!known)
        {
            e.texture = Load(picture);
            e.version = picture.version;
        }
        else if (e.version != picture.version)
        {
            fixed (uint* p = picture.pixels) Raylib.UpdateTexture(e.texture, p);
            Raylib.GenTextureMipmaps(ref e.texture);
            e.version = picture.version;
        }
        e.lastUsed = frame;
        return e.texture;
    }

    static Texture2D Load(Picture picture)
    {
        Texture2D t;
        fixed (uint* p = picture.pixels)
        {
            var image = new Image { Data = p, Width = picture.width, Height = picture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(image);
        }
        // Icons are often drawn smaller than they were painted; mipmaps keep them smooth.
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        return t;
    }

    public void Sweep(long frame)
    {
        m_Evict.Clear();
        foreach (var (id, e) in m_Entries)
            if (frame - e.lastUsed > k_KeepFrames) m_Evict.Add(id);
        for (int i = 0; i < m_Evict.Count; i++)
        {
            Raylib.UnloadTexture(m_Entries[m_Evict[i]].texture);
            m_Entries.Remove(m_Evict[i]);
        }
    }

    public void Dispose()
    {
        foreach (var e in m_Entries.Values) Raylib.UnloadTexture(e.texture);
        m_Entries.Clear();
    }
}
