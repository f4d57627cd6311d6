using SkiaSharp;

namespace Zorbel.ContentBuilder.Art;

/// <summary>A built picture kept for the contact sheet.</summary>
public sealed record Picture(string Path, SKBitmap Bitmap);
