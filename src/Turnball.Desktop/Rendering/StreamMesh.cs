using System.Numerics;
using Raylib_cs;

namespace Turnball.Desktop.Rendering;

/// <summary>
/// A GPU mesh written anew from the CPU whenever its contents change (pieces joined for one draw, the
/// frame's shadows): positions and colours, and as asked texture coordinates, normals and a tint per vertex
/// (a joined member's material colour, as floats), with 16-bit indices.
/// Its buffers grow to the largest contents seen and are kept; the arrays are filled in place, so writing
/// allocates nothing once they are big enough.
/// </summary>
internal sealed unsafe class StreamMesh : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    // raylib's attribute slots, bound to the shaders' vertexPosition, vertexTexCoord, vertexNormal, vertexColor.
    private const uint PositionSlot = 0;
    private const uint TexCoordSlot = 1;
    private const uint NormalSlot = 2;
    private const uint ColorSlot = 3;
    private const uint TintSlot = 4;

    private readonly bool _texCoords;
    private readonly bool _normals;
    private readonly bool _tints;
    private uint _vao;
    private uint _positionBuffer;
    private uint _texCoordBuffer;
    private uint _normalBuffer;
    private uint _colorBuffer;
    private uint _tintBuffer;
    private uint _indexBuffer;
    private int _vertexCapacity;
    private int _indexCapacity;

    public StreamMesh(bool texCoords, bool normals, bool tints = false)
    {
        _texCoords = texCoords;
        _normals = normals;
        _tints = tints;
    }

    public Vector3[] Positions = [];
    public Vector2[] TexCoords = [];
    public Vector3[] Normals = [];
    public byte[] Colors = [];
    public Vector4[] Tints = [];
    public ushort[] Indices = [];

    /// <summary>Vertices and indices written by the last <see cref="Upload"/>.</summary>
    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>The vertex array to bind for a draw (0 before the first upload).</summary>
    public uint VertexArray => _vao;

    /// <summary>Makes the CPU arrays hold at least this many vertices and indices (their contents may go).</summary>
    public void Reserve(int vertices, int indices)
    {
        if (vertices > Positions.Length)
        {
            var n = Math.Max(vertices, Positions.Length * 2);
            Positions = new Vector3[n];
            TexCoords = _texCoords ? new Vector2[n] : [];
            Normals = _normals ? new Vector3[n] : [];
            Colors = new byte[n * 4];
            Tints = _tints ? new Vector4[n] : [];
        }

        if (indices > Indices.Length)
        {
            Indices = new ushort[Math.Max(indices, Indices.Length * 2)];
        }
    }

    /// <summary>
    /// Sends the first <paramref name="vertices"/> and <paramref name="indices"/> of the arrays to the GPU: the
    /// positions and normals always, the texture coordinates, colours and tints with <paramref name="attributes"/>, the
    /// indices with <paramref name="triangles"/> (what is not sent stays as last sent).
    /// </summary>
    public void Upload(int vertices, int indices, bool attributes = true, bool triangles = true)
    {
        if (vertices > _vertexCapacity || indices > _indexCapacity || _vao == 0)
        {
            Release();
            Allocate();
            attributes = triangles = true;
        }

        Write(_positionBuffer, Positions, vertices * sizeof(Vector3));
        if (_normals)
        {
            Write(_normalBuffer, Normals, vertices * sizeof(Vector3));
        }

        if (attributes)
        {
            if (_texCoords)
            {
                Write(_texCoordBuffer, TexCoords, vertices * sizeof(Vector2));
            }

            Write(_colorBuffer, Colors, vertices * 4);
            if (_tints)
            {
                Write(_tintBuffer, Tints, vertices * sizeof(Vector4));
            }
        }

        if (triangles)
        {
            // The element buffer belongs to the vertex array: bind that first, so no other array's is replaced.
            Rlgl.EnableVertexArray(_vao);
            fixed (ushort* p = Indices)
            {
                Rlgl.UpdateVertexBufferElements(_indexBuffer, p, indices * sizeof(ushort), 0);
            }

            Rlgl.DisableVertexArray();
        }

        VertexCount = vertices;
        IndexCount = indices;
    }

    private static void Write<T>(uint buffer, T[] data, int bytes)
        where T : unmanaged
    {
        if (bytes <= 0)
        {
            return;
        }

        fixed (T* p = data)
        {
            Rlgl.UpdateVertexBuffer(buffer, p, bytes, 0);
        }
    }

    private void Allocate()
    {
        _vertexCapacity = Positions.Length;
        _indexCapacity = Indices.Length;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _positionBuffer = Attribute(PositionSlot, Positions, 3, GlFloat, false);
        if (_texCoords)
        {
            _texCoordBuffer = Attribute(TexCoordSlot, TexCoords, 2, GlFloat, false);
        }

        if (_normals)
        {
            _normalBuffer = Attribute(NormalSlot, Normals, 3, GlFloat, false);
        }

        _colorBuffer = Attribute(ColorSlot, Colors, 4, GlUnsignedByte, true);
        if (_tints)
        {
            _tintBuffer = Attribute(TintSlot, Tints, 4, GlFloat, false);
        }
        fixed (ushort* p = Indices)
        {
            _indexBuffer = Rlgl.LoadVertexBufferElement(p, Indices.Length * sizeof(ushort), true);
        }

        Rlgl.DisableVertexArray();
    }

    private static uint Attribute<T>(uint slot, T[] data, int components, int type, bool normalized)
        where T : unmanaged
    {
        uint id;
        fixed (T* p = data)
        {
            id = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), true);
        }

        Rlgl.SetVertexAttribute(slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return id;
    }

    private void Release()
    {
        if (_vao == 0)
        {
            return;
        }

        Rlgl.UnloadVertexArray(_vao);
        foreach (var id in (ReadOnlySpan<uint>)[_positionBuffer, _texCoordBuffer, _normalBuffer, _colorBuffer, _tintBuffer, _indexBuffer])
        {
            if (id != 0)
            {
                Rlgl.UnloadVertexBuffer(id);
            }
        }

        _vao = _positionBuffer = _texCoordBuffer = _normalBuffer = _colorBuffer = _tintBuffer = _indexBuffer = 0;
        _vertexCapacity = _indexCapacity = 0;
    }

    public void Dispose() => Release();
}
