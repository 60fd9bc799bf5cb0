using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Cartona.Desktop.Rendering;

/// <summary>
/// One copy of a mesh: its transform in render space (row-vector convention, whose rows the shaders read
/// as the columns of their matrix) and its surface.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal readonly struct Instance
{
    public Instance(in Matrix4x4 transform, Vector4 color, float unlit)
    {
        Transform = transform; Color = color; Unlit = unlit;
    }

    public readonly Matrix4x4 Transform;
    public readonly Vector4 Color;
    public readonly float Unlit;
}

/// <summary>
/// A frame's instances in one vertex buffer, uploaded once before the passes that read it, so a batch
/// of copies (or a single one) is one draw with no uniform changed between draws. The back end's own
/// instanced draw makes, fills and deletes a buffer per call, and its single draw sets the program,
/// the matrices and every texture unit anew each time; on a software renderer that state churn, not
/// the vertices, was most of the scene's submission.
/// </summary>
internal sealed unsafe class InstanceStream : IDisposable
{
    /// <summary>Attribute slots of the per-instance data (the transform takes four), as the shaders declare them.</summary>
    public const uint TransformSlot = 8, ColorSlot = 12, UnlitSlot = 13;

    private const int GlFloat = 0x1406;
    private static readonly int Stride = sizeof(Instance);

    private Instance[] _data = new Instance[256];
    private int _count;
    private uint _vbo;
    private int _gpuCapacity;

    public int Count => _count;

    public void Reset() => _count = 0;

    /// <summary>Appends copies; returns the index of the first.</summary>
    public int Append(ReadOnlySpan<Instance> instances)
    {
        int first = _count;
        if (_count + instances.Length > _data.Length) Array.Resize(ref _data, Math.Max(_data.Length * 2, _count + instances.Length));
        instances.CopyTo(_data.AsSpan(_count));
        _count += instances.Length;
        return first;
    }

    /// <summary>Sends what was appended to the buffer the draws read.</summary>
    public void Upload()
    {
        if (_count == 0) return;
        fixed (Instance* p = _data)
        {
            if (_vbo == 0 || _count > _gpuCapacity)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                // Room for the whole array: it grows only when a frame needs more.
                _gpuCapacity = _data.Length;
                _vbo = Rlgl.LoadVertexBuffer(p, _gpuCapacity * Stride, true);
            }
            else Rlgl.UpdateVertexBuffer(_vbo, p, _count * Stride, 0);
        }
    }

    /// <summary>
    /// Points the bound vertex array's instance slots at the copies from <paramref name="first"/> on.
    /// Call with the mesh's vertex array enabled.
    /// </summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        int at = first * Stride;
        for (uint k = 0; k < 4; k++) Slot(TransformSlot + k, 4, at + (int)k * 16);
        Slot(ColorSlot, 4, at + 64);
        Slot(UnlitSlot, 1, at + 80);
    }

    private static void Slot(uint index, int size, int offset)
    {
        Rlgl.SetVertexAttribute(index, size, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _gpuCapacity = 0;
    }
}
