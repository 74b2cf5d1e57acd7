/*
 * Caches GPU copies of platform meshes, textures and render textures, and makes or refreshes each
 * one when a caller asks for it. A lookup compares the stored version or size with the platform
 * object's and returns the copy, updates it in place or replaces it. The copies share one frame
 * counter: BeginFrame advances it, lookups stamp entries with it, and Collect releases entries
 * whose stamp is too old or whose owner has been garbage collected. Construction, lookups, Collect
 * and Dispose all make graphics calls, so they need the live OpenGL context.
 */
using System.Numerics;
using Raylib_cs;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using PlatformMesh = Trampoline.Platform.Rendering.Mesh;
using PlatformTexture = Trampoline.Platform.Rendering.Texture;
using PlatformTexture2D = Trampoline.Platform.Rendering.Texture2D;

namespace Trampoline.Desktop.Rendering;

/// <summary>
/// Everything the renderer keeps on the GPU, keyed by the platform object's identity: meshes re-uploaded when
/// their <see cref="PlatformMesh.Version"/> changes (buffers updated in place when only vertex data changed),
/// textures when their <see cref="PlatformTexture.Version"/> changes, render targets per render texture.
/// Entries unused for a few seconds are released. The UI drawing reaches textures through <see cref="Texture"/>.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Counted in frames, not time: about 10 seconds at 60 frames a second, longer when the game
    /// runs slower.
    /// </summary>
    private const int ReleaseAfterFrames = 600;

    /// <summary>
    /// The owner is held weakly, so the cache does not keep a mesh alive; a dead reference tells
    /// Collect to free the buffers.
    /// </summary>
    private readonly Dictionary<long, (WeakReference<PlatformMesh> Owner, GpuMesh Gpu)> meshes = [];
    // Room for the pictures of a scene made up front, and entries handed back when a picture is released: a
    // picture shown for the first time in play (a frame of an animated one, say) allocates nothing.
    private const int TextureRoom = 128;
    private readonly Dictionary<long, (WeakReference<PlatformTexture> Owner, GpuTexture Gpu)> textures = new(TextureRoom);
    /// <summary>
    /// Both objects of a pair are reused: the weak reference is pointed at the next picture and the
    /// GpuTexture's fields are overwritten.
    /// </summary>
    private readonly Stack<(WeakReference<PlatformTexture> Owner, GpuTexture Gpu)> spareTextures = new(TextureRoom);
    private readonly Dictionary<long, (WeakReference<RenderTexture> Owner, GpuTarget Gpu)> targets = [];
    /// <summary>
    /// Ids stay here once added, so a mesh is logged a single time even if it later fails for
    /// another reason.
    /// </summary>
    private readonly HashSet<long> reportedBadMeshes = [];

    // The levels of the picture being uploaded, kept for the next one.
    private Color32[] mipLevels = [];
    private int frame;

    public GpuResources()
    {
        for (var i = 0; i < TextureRoom; i++)
        {
            // A weak reference may start without a target; Texture sets it when the pair is taken
            // from the stack.
            spareTextures.Push((new WeakReference<PlatformTexture>(null!), new GpuTexture()));
        }

        // Kept outside the textures dictionary, so Collect cannot release it however long it goes
        // unused; Dispose unloads it separately.
        White = Upload(PlatformTexture2D.whiteTexture);
    }

    /// <summary>A white texel texture for materials without a picture.</summary>
    public Raylib_cs.Texture2D White { get; }

    public int UploadedMeshCount => meshes.Count;

    /// <summary>
    /// Call before the frame's drawing: the counter starts at 0, and GpuTarget.LastDrawnFrame uses
    /// 0 for "never", so the first drawn frame has to be 1.
    /// </summary>
    public void BeginFrame() => frame++;

    /// <summary>The frame being drawn, counted by <see cref="BeginFrame"/>.</summary>
    public int Frame => frame;

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded or updated as needed; null when the mesh cannot
    /// be drawn (logged once).</summary>
    public GpuMesh? Mesh(PlatformMesh mesh)
    {
        // The id alone is not enough: the entry counts only while its weak reference still leads
        // to this very mesh object.
        if (meshes.TryGetValue(mesh.Id, out var entry) && entry.Owner.TryGetTarget(out var owner) && ReferenceEquals(owner, mesh))
        {
            var gpu = entry.Gpu;
            gpu.LastUsedFrame = frame;
            if (gpu.Version == mesh.Version)
            {
                return gpu;
            }

            // Same topology means the same vertex count and triangles, so the buffers can be
            // overwritten. An unindexed mesh is rebuilt instead, because its buffers hold triangle
            // corners, not the mesh's own vertices.
            if (gpu.TopologyVersion == mesh.TopologyVersion && !gpu.Unindexed)
            {
                UpdateVertices(gpu, mesh);
                return gpu;
            }

            // The old entry goes before Create runs, so a mesh that has become undrawable leaves
            // no stale copy behind.
            Release(gpu);
            meshes.Remove(mesh.Id);
        }

        var created = Create(mesh);
        // A failed mesh is not cached, so each later call checks it again and it appears as soon
        // as its data is valid.
        if (created is not null)
        {
            created.LastUsedFrame = frame;
            meshes[mesh.Id] = (new WeakReference<PlatformMesh>(mesh), created);
        }

        return created;
    }

    /// <summary>The GPU texture for any platform texture (a render texture's colour buffer included).</summary>
    public Raylib_cs.Texture2D Texture(PlatformTexture? texture)
    {
        switch (texture)
        {
            case null:
                return White;
            case RenderTexture renderTexture:
                // Merely sampling a render texture makes its target if there is none, and counts
                // as use for Collect.
                return Target(renderTexture).Target.Texture;
            case PlatformTexture2D picture:
                if (textures.TryGetValue(picture.Id, out var entry))
                {
                    entry.Gpu.LastUsedFrame = frame;
                    if (entry.Gpu.Version != picture.Version)
                    {
                        // May replace the GPU texture and its id, so callers should ask again each
                        // time they draw and not keep the returned struct.
                        Refresh(entry.Gpu, picture);
                    }

                    return entry.Gpu.Texture;
                }

                // Allocates only when the spare stack is empty, which takes more than TextureRoom
                // pictures held at once.
                var (owner, gpu) = spareTextures.TryPop(out var spare) ? spare : (new WeakReference<PlatformTexture>(picture), new GpuTexture());
                owner.SetTarget(picture);
                gpu.Texture = Upload(picture);
                gpu.Version = picture.Version;
                gpu.LastUsedFrame = frame;
                textures[picture.Id] = (owner, gpu);
                return gpu.Texture;
            default:
                return White;
        }
    }

    /// <summary>The render target of <paramref name="texture"/>, made or resized as needed.</summary>
    public GpuTarget Target(RenderTexture texture)
    {
        if (targets.TryGetValue(texture.Id, out var entry))
        {
            var gpu = entry.Gpu;
            gpu.LastUsedFrame = frame;
            if (gpu.Width == texture.width && gpu.Height == texture.height)
            {
                UploadCpuPixels(gpu, texture);
                return gpu;
            }

            // A render target cannot be resized in place. The replacement starts with
            // UploadedVersion -1, so processor-side pixels are sent again, and what cameras had
            // drawn is lost.
            Raylib.UnloadRenderTexture(gpu.Target);
            targets.Remove(texture.Id);
        }

        var target = Raylib.LoadRenderTexture(texture.width, texture.height);
        ApplySampling(target.Texture.Id, texture, mipmaps: false);
        var created = new GpuTarget { Target = target, Width = texture.width, Height = texture.height, LastUsedFrame = frame };
        targets[texture.Id] = (new WeakReference<RenderTexture>(texture), created);
        UploadCpuPixels(created, texture);
        return created;
    }

    /// <summary>Releases GPU copies whose platform objects are gone or that were not used for a while.</summary>
    public void Collect()
    {
        // Walks the caches only on frames divisible by 120, so a release can come up to 119 frames
        // after the limit is passed.
        if (frame % 120 != 0)
        {
            return;
        }

        // A Dictionary may drop entries while it is walked (since .NET Core 3.0), so no copies are made.
        foreach (var (id, (owner, gpu)) in meshes)
        {
            // With a last use at frame 120, the walk at 720 finds 600 and keeps the mesh; the walk
            // at 840 finds 720 and releases it.
            if (!owner.TryGetTarget(out _) || frame - gpu.LastUsedFrame > ReleaseAfterFrames)
            {
                Release(gpu);
                meshes.Remove(id);
            }
        }

        foreach (var (id, (owner, gpu)) in textures)
        {
            if (!owner.TryGetTarget(out _) || frame - gpu.LastUsedFrame > ReleaseAfterFrames)
            {
                Raylib.UnloadTexture(gpu.Texture);
                textures.Remove(id);
                // Clears the link to the old picture before the pair is pooled; its texture is
                // already unloaded, so Dispose need not visit the spares.
                owner.SetTarget(null!);
                spareTextures.Push((owner, gpu));
            }
        }

        foreach (var (id, (owner, gpu)) in targets)
        {
            if (!owner.TryGetTarget(out _) || frame - gpu.LastUsedFrame > ReleaseAfterFrames)
            {
                Raylib.UnloadRenderTexture(gpu.Target);
                targets.Remove(id);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (_, gpu) in meshes.Values)
        {
            Release(gpu);
        }

        foreach (var (_, gpu) in textures.Values)
        {
            Raylib.UnloadTexture(gpu.Texture);
        }

        foreach (var (_, gpu) in targets.Values)
        {
            Raylib.UnloadRenderTexture(gpu.Target);
        }

        Raylib.UnloadTexture(White);
        meshes.Clear();
        textures.Clear();
        targets.Clear();
    }

    /// <summary>
    /// Checks everything before making any GPU object, so returning null leaves nothing to free.
    /// </summary>
    private GpuMesh? Create(PlatformMesh mesh)
    {
        var data = mesh.Data;
        var count = data.Vertices.Length;
        var indexTotal = 0;
        for (var s = 0; s < data.SubMeshCount; s++)
        {
            var indices = data.Indices(s);
            // Leftover indices that do not fill a triangle are dropped: 7 indices count as 6. The
            // range check below still covers the leftovers.
            indexTotal += indices.Length - indices.Length % 3;
            foreach (var index in indices)
            {
                if (index < 0 || index >= count)
                {
                    ReportBad(mesh, $"index {index} is outside its {count} vertices");
                    return null;
                }
            }
        }

        // Nothing to draw, such as a mesh not filled yet, is no error and is not logged.
        if (count == 0 || indexTotal == 0)
        {
            return null;
        }

        var gpu = new GpuMesh { Version = mesh.Version, TopologyVersion = mesh.TopologyVersion, SubMeshes = new (int, int)[data.SubMeshCount] };
        // Indices are uploaded as 16-bit values, so larger meshes cannot use an index buffer.
        gpu.Unindexed = count > ushort.MaxValue;
        gpu.Vao = Rlgl.LoadVertexArray();
        // Must stay bound until the end: the attribute set-up in Buffer and the index buffer
        // binding are both recorded in the bound vertex array.
        Rlgl.EnableVertexArray(gpu.Vao);
        var dynamic = mesh.IsDynamic;
        if (gpu.Unindexed)
        {
            // Also fills gpu.SubMeshes, with ranges counted in expanded vertices instead of
            // indices.
            var expanded = ExpandTriangles(mesh, gpu);
            gpu.VertexCount = expanded.Positions.Length;
            gpu.PositionBuffer = Buffer(expanded.Positions, 0, 3, false);
            gpu.UvBuffer = Buffer(expanded.Uvs, 1, 2, false);
            gpu.NormalBuffer = Buffer(expanded.Normals, 2, 3, false);
            gpu.ColorBuffer = Buffer(expanded.Colors, 3, 4, false);
        }
        else
        {
            gpu.VertexCount = count;
            gpu.PositionBuffer = Buffer(data.Vertices, 0, 3, dynamic);
            // Every attribute buffer must hold exactly one value per vertex, or drawing would read
            // past its end; Fit pads or cuts to that length.
            gpu.UvBuffer = Buffer(Fit(data.Uv, count, Vector2.Zero), 1, 2, dynamic);
            gpu.NormalBuffer = Buffer(Fit(data.Normals, count, Vector3.UnitY), 2, 3, dynamic);
            gpu.ColorBuffer = Buffer(FitColors(data.Colors, count), 3, 4, dynamic);
            var wound = new ushort[indexTotal];
            var start = 0;
            for (var s = 0; s < data.SubMeshCount; s++)
            {
                var indices = data.Indices(s);
                var used = indices.Length - indices.Length % 3;
                GlSpace.WindForGl(indices[..used], wound.AsSpan(start, used));
                // Sub-meshes of 6 and 7 indices give (0, 6) and (6, 6), back to back in the one
                // index buffer.
                gpu.SubMeshes[s] = (start, used);
                start += used;
            }

            fixed (ushort* p = wound)
            {
                gpu.IndexBuffer = Rlgl.LoadVertexBufferElement(p, wound.Length * sizeof(ushort), false);
            }
        }

        Rlgl.DisableVertexArray();
        return gpu;
    }

    /// <summary>Positions and normals only: texture coordinates, colours and triangles change with the topology
    /// version, which makes a new upload.</summary>
    private static void UpdateVertices(GpuMesh gpu, PlatformMesh mesh)
    {
        // Writes from the start of buffers whose size was fixed by Create, so the vertex count
        // must still be gpu.VertexCount; the caller's topology check stands for that.
        var data = mesh.Data;
        Update(gpu.PositionBuffer, data.Vertices);
        Update(gpu.NormalBuffer, Fit(data.Normals, gpu.VertexCount, Vector3.UnitY));
        gpu.Version = mesh.Version;
    }

    /// <summary>
    /// Uploads one attribute and ties it to the bound vertex array. The values must be tightly
    /// packed floats, with components matching T: 3 for Vector3, 4 for Vector4.
    /// </summary>
    private static uint Buffer<T>(ReadOnlySpan<T> values, uint attribute, int components, bool dynamic) where T : unmanaged
    {
        uint id;
        fixed (T* p = values)
        {
            id = Rlgl.LoadVertexBuffer(p, values.Length * sizeof(T), dynamic);
        }

        Rlgl.SetVertexAttribute(attribute, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(attribute);
        return id;
    }

    private static void Update<T>(uint buffer, ReadOnlySpan<T> values) where T : unmanaged
    {
        fixed (T* p = values)
        {
            Rlgl.UpdateVertexBuffer(buffer, p, values.Length * sizeof(T), 0);
        }
    }

    /// <summary>
    /// Returns the input itself when the length matches, so the usual case allocates nothing. With
    /// count 4 and 2 values, the last two become fill; extra values are cut off.
    /// </summary>
    private static ReadOnlySpan<T> Fit<T>(ReadOnlySpan<T> values, int count, T fill)
    {
        if (values.Length == count)
        {
            return values;
        }

        var fitted = new T[count];
        fitted.AsSpan().Fill(fill);
        values[..Math.Min(values.Length, count)].CopyTo(fitted);
        return fitted;
    }

    /// <summary>
    /// Always builds a new array, as each colour is converted to four floats; vertices without a
    /// colour become white, which leaves a tint unchanged.
    /// </summary>
    private static ReadOnlySpan<Vector4> FitColors(ReadOnlySpan<Platform.Rendering.Color> colors, int count)
    {
        var fitted = new Vector4[count];
        for (var i = 0; i < count; i++)
        {
            fitted[i] = i < colors.Length ? colors[i] : Vector4.One;
        }

        return fitted;
    }

    /// <summary>
    /// Writes out each triangle's corners as separate vertices, so no index is needed: a quad of 4
    /// vertices and 6 indices becomes 6 vertices. Missing attributes get the same defaults as in
    /// the indexed path.
    /// </summary>
    private static (Vector3[] Positions, Vector2[] Uvs, Vector3[] Normals, Vector4[] Colors) ExpandTriangles(PlatformMesh mesh, GpuMesh gpu)
    {
        var data = mesh.Data;
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var colors = new List<Vector4>();
        for (var s = 0; s < data.SubMeshCount; s++)
        {
            var indices = data.Indices(s);
            var start = positions.Count;
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                // Same corner swap as indexed meshes.
                foreach (var corner in (ReadOnlySpan<int>)[indices[t], indices[t + 2], indices[t + 1]])
                {
                    positions.Add(data.Vertices[corner]);
                    uvs.Add(corner < data.Uv.Length ? data.Uv[corner] : Vector2.Zero);
                    normals.Add(corner < data.Normals.Length ? data.Normals[corner] : Vector3.UnitY);
                    colors.Add(corner < data.Colors.Length ? data.Colors[corner] : Vector4.One);
                }
            }

            gpu.SubMeshes[s] = (start, positions.Count - start);
        }

        return ([.. positions], [.. uvs], [.. normals], [.. colors]);
    }

    private void ReportBad(PlatformMesh mesh, string reason)
    {
        if (reportedBadMeshes.Add(mesh.Id))
        {
            Log.Error($"Mesh '{mesh}' is not drawn: {reason}");
        }
    }

    private static void Release(GpuMesh gpu)
    {
        Rlgl.UnloadVertexArray(gpu.Vao);
        Rlgl.UnloadVertexBuffer(gpu.PositionBuffer);
        Rlgl.UnloadVertexBuffer(gpu.UvBuffer);
        Rlgl.UnloadVertexBuffer(gpu.NormalBuffer);
        Rlgl.UnloadVertexBuffer(gpu.ColorBuffer);
        // Unindexed meshes have no index buffer, so the field is still 0.
        if (gpu.IndexBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(gpu.IndexBuffer);
        }
    }

    private Raylib_cs.Texture2D Upload(PlatformTexture2D picture)
    {
        var mipmaps = picture.filterMode != FilterMode.Point;
        // Point-filtered pictures keep one level; others get the full chain. A 4 x 2 picture has
        // levels 4 x 2, 2 x 1 and 1 x 1, so 3 levels and 11 texels.
        var levels = mipmaps ? MipChain.Build(picture.PixelData, picture.width, picture.height, ref mipLevels) : 1;
        uint id;
        // Pinned only after Build, which may have swapped in a larger array. The array can be
        // longer than this picture needs; the size and level count limit what is read.
        fixed (Color32* p = mipmaps ? mipLevels : picture.PixelData)
        {
            id = Rlgl.LoadTexture(p, picture.width, picture.height, PixelFormat.UncompressedR8G8B8A8, levels);
        }

        // A 1 x 1 picture has one level even when it is not point-filtered, so the level count
        // decides, not the mipmaps flag.
        ApplySampling(id, picture, levels > 1);
        return new Raylib_cs.Texture2D { Id = id, Width = picture.width, Height = picture.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    private void Refresh(GpuTexture gpu, PlatformTexture2D picture)
    {
        // The in-place update writes only the top level, so a texture with lower levels is
        // uploaded anew; otherwise those would keep showing the old picture at a distance.
        if (gpu.Texture.Width == picture.width && gpu.Texture.Height == picture.height && gpu.Texture.Mipmaps == 1)
        {
            fixed (Color32* p = picture.PixelData)
            {
                Rlgl.UpdateTexture(gpu.Texture.Id, 0, 0, picture.width, picture.height, PixelFormat.UncompressedR8G8B8A8, p);
            }

            ApplySampling(gpu.Texture.Id, picture, mipmaps: false);
        }
        else
        {
            Raylib.UnloadTexture(gpu.Texture);
            gpu.Texture = Upload(picture);
        }

        gpu.Version = picture.Version;
    }

    private static void UploadCpuPixels(GpuTarget gpu, RenderTexture texture)
    {
        if (gpu.UploadedVersion == texture.Version)
        {
            return;
        }

        // Recorded even when there are no pixels to send, so the check is not repeated until the
        // version changes.
        gpu.UploadedVersion = texture.Version;
        var pixels = texture.CpuPixels;
        // An empty or wrongly sized array leaves the target as it is; a matching one overwrites
        // whatever was drawn there.
        if (pixels.Length == texture.width * texture.height && pixels.Length > 0)
        {
            fixed (Color32* p = pixels)
            {
                Rlgl.UpdateTexture(gpu.Target.Texture.Id, 0, 0, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, p);
            }
        }
    }

    private static void ApplySampling(uint id, PlatformTexture texture, bool mipmaps)
    {
        var wrap = texture.wrapMode switch
        {
            TextureWrapMode.Clamp => Rlgl.TEXTURE_WRAP_CLAMP,
            TextureWrapMode.Mirror => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT,
            _ => Rlgl.TEXTURE_WRAP_REPEAT,
        };
        // A mipmap filter on a texture with a single level would make it incomplete in OpenGL and
        // sample as black, hence the plain linear fallback. Magnification never uses lower levels.
        var (min, mag) = texture.filterMode switch
        {
            FilterMode.Point => (Rlgl.TEXTURE_FILTER_NEAREST, Rlgl.TEXTURE_FILTER_NEAREST),
            FilterMode.Trilinear => (mipmaps ? Rlgl.TEXTURE_FILTER_MIP_LINEAR : Rlgl.TEXTURE_FILTER_LINEAR, Rlgl.TEXTURE_FILTER_LINEAR),
            _ => (mipmaps ? Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR, Rlgl.TEXTURE_FILTER_LINEAR),
        };
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, wrap);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, min);
        Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, mag);
    }
}
