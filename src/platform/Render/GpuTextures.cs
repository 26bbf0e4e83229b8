using Raylib_cs;
using Tovra.Platform.Engine;
using Texture2D = Tovra.Platform.Assets.Texture2D;

namespace Tovra.Platform.Render;

/// <summary>
/// GPU copies of textures, made the first time a texture is drawn and refreshed when its pixels change
/// (<see cref="Texture2D.Version"/>). A copy is released once its texture is destroyed.
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    /// <summary>A GPU copy; an adopted one is a render target's picture, owned (and released) by <see cref="GpuTargets"/>.</summary>
    readonly record struct Upload(uint Id, int Version, int Width, int Height, bool Adopted = false);

    readonly Dictionary<Texture2D, Upload> _uploads = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture2D> _released = [];

    public int Count => _uploads.Count;

    /// <summary>The GPU texture to sample for <paramref name="texture"/>; raylib's white texture for none.</summary>
    public uint IdOf(Texture2D? texture)
    {
        if (texture is null || texture.IsDestroyed)
            return Rlgl.GetTextureIdDefault();
        if (_uploads.TryGetValue(texture, out var upload))
        {
            if (upload.Adopted || upload.Version == texture.Version)
                return upload.Id;
            if (upload.Width == texture.Width && upload.Height == texture.Height)
            {
                Refresh(upload.Id, texture);
                _uploads[texture] = upload with { Version = texture.Version };
                return upload.Id;
            }
            Rlgl.UnloadTexture(upload.Id);
        }
        uint id = Load(texture);
        _uploads[texture] = new Upload(id, texture.Version, texture.Width, texture.Height);
        return id;
    }

    /// <summary>Makes <paramref name="texture"/> sample the GPU texture <paramref name="id"/> that a render target draws into.</summary>
    public void Adopt(Texture2D texture, uint id)
    {
        if (_uploads.TryGetValue(texture, out var upload) && !upload.Adopted)
            Rlgl.UnloadTexture(upload.Id);
        _uploads[texture] = new Upload(id, texture.Version, texture.Width, texture.Height, Adopted: true);
    }

    /// <summary>Releases the GPU copies of destroyed textures.</summary>
    public void ReleaseDestroyed()
    {
        foreach (var (texture, upload) in _uploads)
        {
            if (texture.IsDestroyed)
            {
                if (!upload.Adopted)
                    Rlgl.UnloadTexture(upload.Id);
                _released.Add(texture);
            }
        }
        foreach (var texture in _released)
            _uploads.Remove(texture);
        _released.Clear();
    }

    static unsafe uint Load(Texture2D texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            uint id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0)
                Log.Error("Texture upload failed: " + texture.Name);
            return id;
        }
    }

    static unsafe void Refresh(uint id, Texture2D texture)
    {
        fixed (byte* pixels = texture.Pixels)
            Rlgl.UpdateTexture(id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
    }

    public void Dispose()
    {
        foreach (var upload in _uploads.Values)
        {
            if (!upload.Adopted)
                Rlgl.UnloadTexture(upload.Id);
        }
        _uploads.Clear();
    }
}
