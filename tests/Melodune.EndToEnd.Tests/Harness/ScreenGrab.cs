/*
 * Captures the only viewable top-level window of an X display through libX11 and saves it as an
 * opaque PNG. Control runs one way: open the display, find the window among the root's children,
 * fetch its pixels, convert them to RGBA, encode, write and load the file again. Xlib structures
 * are read by raw byte offsets instead of declared structs, so the code depends on the 64-bit
 * Linux layout. Each call opens and closes its own connection, and no state is kept between calls.
 */
using System.Runtime.InteropServices;

namespace Melodune.EndToEnd.Tests.Harness;

/// <summary>
/// Reads what an X display shows of its one mapped top-level window, from outside the program that drew it (as a
/// person's screenshot would), and writes it as a PNG.
/// </summary>
public static partial class ScreenGrab
{
    /// <summary>The window's pixels as a PNG in <paramref name="file"/>; fails when the display has no such window, or more than one.</summary>
    public static PngImage Window(string display, string file)
    {
        var x = XOpenDisplay(display);
        if (x == 0) throw new InvalidOperationException($"display {display} cannot be opened");
        try
        {
            var window = OnlyWindow(x);
            var attributes = new byte[AttributesSize];
            XGetWindowAttributes(x, window, attributes);
            int width = BitConverter.ToInt32(attributes, 8), height = BitConverter.ToInt32(attributes, 12);
            // All plane bits set together with ZPixmap asks for whole packed pixels, which is the
            // form Rgba decodes.
            var image = XGetImage(x, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
            if (image == 0) throw new InvalidOperationException("the window's pixels cannot be read");
            try
            {
                File.WriteAllBytes(file, Melodune.Platform.Png.Encode(width, height, Rgba(image, width, height)));
            }
            finally
            {
                // The pixel buffer is a separate allocation whose pointer sits inside the image
                // structure, so it has to be read and freed before the structure itself.
                XFree(Marshal.ReadIntPtr(image, 16));
                XFree(image);
            }
            // Loading from disk means the caller checks the very picture that was saved.
            return PngImage.Load(file);
        }
        finally { XCloseDisplay(x); }
    }

    private static nint OnlyWindow(nint x)
    {
        XQueryTree(x, XDefaultRootWindow(x), out _, out _, out var children, out uint count);
        var viewable = new List<nint>();
        for (int i = 0; i < count; i++)
        {
            var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
            var attributes = new byte[AttributesSize];
            // Children that exist but are not mapped are passed over, so a program's hidden helper
            // windows do not count towards the one allowed.
            if (XGetWindowAttributes(x, child, attributes) != 0 && BitConverter.ToInt32(attributes, MapStateOffset) == IsViewable) viewable.Add(child);
        }
        if (children != 0) XFree(children);
        return viewable.Count == 1 ? viewable[0] : throw new InvalidOperationException($"the display shows {viewable.Count} windows, not one");
    }

    // 32-bit pixels with their channel masks (what a 24-bit display gives), into RGBA bytes.
    private static byte[] Rgba(nint image, int width, int height)
    {
        // Offsets into XImage: data pointer at 16, bytes_per_line at 44, bits_per_pixel at 48,
        // then the three 8-byte channel masks from 56.
        int bytesPerLine = Marshal.ReadInt32(image, 44), bitsPerPixel = Marshal.ReadInt32(image, 48);
        if (bitsPerPixel != 32) throw new InvalidOperationException($"{bitsPerPixel}-bit pixels are not read");
        long red = Marshal.ReadInt64(image, 56), green = Marshal.ReadInt64(image, 64), blue = Marshal.ReadInt64(image, 72);
        var data = Marshal.ReadIntPtr(image, 16);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int i = 0; i < width; i++)
            {
                // Source rows are stepped by bytesPerLine because they may be padded, while the
                // output is packed at width * 4 bytes a row.
                long p = (uint)Marshal.ReadInt32(data, y * bytesPerLine + i * 4);
                int o = (y * width + i) * 4;
                rgba[o] = Channel(p, red);
                rgba[o + 1] = Channel(p, green);
                rgba[o + 2] = Channel(p, blue);
                rgba[o + 3] = 255;
            }
        return rgba;
    }

    /// <summary>
    /// Moves the masked bits down to bit 0: pixel 0x123456 with mask 0x00FF00 gives 0x3400, shifted
    /// by 8 to 0x34.
    /// </summary>
    private static byte Channel(long pixel, long mask) => (byte)((pixel & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));

    // XWindowAttributes on 64-bit Linux: width and height at 8 and 12, map_state at 92.
    private const int AttributesSize = 256, MapStateOffset = 92, IsViewable = 2, ZPixmap = 2;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    /// <summary>
    /// Xlib fills the buffer without knowing its length, so it must be at least as large as the
    /// native structure.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowAttributes(nint display, nint window, [Out] byte[] attributes);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
