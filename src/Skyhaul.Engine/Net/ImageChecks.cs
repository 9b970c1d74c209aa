/*
 * Turns the bytes of a web download or an image file into a Picture, and throws WebFailure, whose
 * message becomes the request's error, when they are refused. Decode first checks the byte count,
 * then has TryReadSize pick the PNG or JPEG reading from the leading bytes, and calls the decoder
 * only when that size is within WebLimits. No state changes between calls, so requests can decode
 * at the same time.
 */
using System.Buffers.Binary;
using Skyhaul.Engine.Ui;
using StbImageSharp;

namespace Skyhaul.Engine.Net;

/// <summary>
/// Downloaded bytes become a picture only after their header says PNG or JPEG and gives a size the
/// limits allow, so a few hostile bytes cannot make the decoder allocate gigabytes.
/// </summary>
internal static class ImageChecks
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Runs on a worker thread: the header, the size, then the decoder.</summary>
    public static Picture Decode(byte[] bytes, WebLimits limits)
    {
        if (bytes.LongLength > limits.MaxImageBytes)
            throw new WebFailure($"Image larger than {limits.MaxImageBytes} bytes");
        if (!TryReadSize(bytes, out var width, out var height))
            throw new WebFailure("Not a PNG or JPEG image");
        // The product is taken as long because two JPEG sides of 65535 would overflow an int. With
        // the default limits 4096 x 4096 passes the side check but fails here, at 16,777,216
        // pixels against 8,388,608.
        if (width < 1 || height < 1 || width > limits.MaxImageSide || height > limits.MaxImageSide
            || (long)width * height > limits.MaxImagePixels)
            throw new WebFailure($"Image size {width} x {height} is outside the limits");
        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception problem) when (problem is not OutOfMemoryException)
        {
            throw new WebFailure($"Image does not decode: {problem.Message}");
        }
        // The limits were checked against the header's size, so the decoder must agree with it
        // before its four bytes per pixel are copied.
        if (decoded.Width != width || decoded.Height != height || decoded.Data.Length != width * height * 4)
            throw new WebFailure("Image does not decode to the size its header gives");
        var picture = new Picture(width, height);
        Buffer.BlockCopy(decoded.Data, 0, picture.Pixels, 0, picture.Pixels.Length);
        return picture;
    }

    /// <summary>The width and height a PNG or JPEG header gives, without decoding anything.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes.Length >= 24 && bytes[..8].SequenceEqual(PngSignature) && bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            var w = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(16, 4));
            var h = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(20, 4));
            // Clamping before the cast keeps a huge unsigned width from turning negative:
            // 0xFFFFFFFF becomes 2147483647.
            width = (int)Math.Min(w, int.MaxValue);
            height = (int)Math.Min(h, int.MaxValue);
            return true;
        }
        return bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8 && TryReadJpegSize(bytes, out width, out height);
    }

    /// <summary>
    /// Walks the segments from just after the two start bytes until a frame header gives the size;
    /// false when the data ends or breaks the marker structure first.
    /// </summary>
    private static bool TryReadJpegSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        var at = 2;
        while (at + 4 <= bytes.Length)
        {
            if (bytes[at] != 0xFF)
                return false;
            var marker = bytes[at + 1];
            // Extra 0xFF bytes may pad a marker, so step one byte and look again.
            if (marker == 0xFF)
            {
                at++;
                continue;
            }
            // These markers stand alone, with no length field to read.
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                at += 2;
                continue;
            }
            if (marker is 0xD9 or 0xDA)
                return false;
            var length = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 2, 2));
            if (length < 2)
                return false;
            // C4, C8 and CC lie within the frame header range but do not start a frame.
            var isFrameHeader = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (isFrameHeader)
            {
                if (at + 9 > bytes.Length)
                    return false;
                // Height comes before width, after the marker, length and one precision byte.
                height = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(bytes.Slice(at + 7, 2));
                return true;
            }
            // The length counts its own two bytes but not the marker: a segment at 2 with length
            // 16 leads to 20.
            at += 2 + length;
        }
        return false;
    }
}
