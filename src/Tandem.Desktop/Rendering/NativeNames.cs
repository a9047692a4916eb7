using System.Runtime.InteropServices;
using System.Text;

namespace Tandem.Desktop.Rendering;

/// <summary>
/// Names handed to raylib as NUL-terminated UTF-8, encoded once and kept for the life of the window.
/// Raylib-cs's string overloads encode on every call, which a frame must not do.
/// </summary>
public sealed unsafe class NativeNames : IDisposable
{
    private readonly Dictionary<string, nint> names = new(StringComparer.Ordinal);

    public sbyte* Get(string name)
    {
        if (!names.TryGetValue(name, out var pointer))
        {
            var bytes = Encoding.UTF8.GetBytes(name);
            pointer = (nint)NativeMemory.Alloc((nuint)bytes.Length + 1);
            var span = new Span<byte>((void*)pointer, bytes.Length + 1);
            bytes.CopyTo(span);
            span[^1] = 0;
            names[name] = pointer;
        }
        return (sbyte*)pointer;
    }

    public void Dispose()
    {
        foreach (var pointer in names.Values) NativeMemory.Free((void*)pointer);
        names.Clear();
    }
}
