/*
 * Adds washes to a FlatWash, takes the one colour it makes of them, and compares that colour with
 * blending the washes in turn over several backgrounds. A second test checks which pictures
 * IsPlain lets pass as a plain colour.
 */
using System.Numerics;
using Farshot.Platform;
using Farshot.Platform.Assets;
using Farshot.Rendering;

namespace Farshot.Tests.Rendering;

/// <summary>Full-window washes drawn as one must leave every pixel as drawing them one by one would.</summary>
public sealed class FlatWashTests
{
    /// <summary>
    /// Ordinary alpha blending over an opaque pixel. Two blacks at 0.6 leave 0.4 × 0.4 = 0.16 of
    /// the pixel, so the one wash for both needs an alpha of 0.84.
    /// </summary>
    private static Vector3 Over(Vector3 pixel, Color c) => new Vector3(c.R, c.G, c.B) * c.A + pixel * (1f - c.A);

    [Theory]
    [InlineData(new[] { 0f, 0f, 0f, 0.6f, 0f, 0f, 0f, 0.6f })]
    [InlineData(new[] { 0.2f, 0.4f, 0.9f, 0.3f, 1f, 0.5f, 0f, 0.5f, 0f, 0f, 0f, 0.25f })]
    [InlineData(new[] { 1f, 1f, 1f, 1f, 0f, 0f, 0f, 0.5f })]
    [InlineData(new[] { 0.5f, 0.1f, 0.2f, 0f })]
    public void Washes_taken_together_blend_like_washes_drawn_one_by_one(float[] rgba)
    {
        var washes = Enumerable.Range(0, rgba.Length / 4).Select(i => new Color(rgba[4 * i], rgba[4 * i + 1], rgba[4 * i + 2], rgba[4 * i + 3])).ToList();
        var wash = new FlatWash();
        foreach (var w in washes) wash.Add(w);
        Assert.Equal(washes.Count, wash.Count);
        var one = wash.Take();
        // Taking the colour also empties the wash, so the next washes start afresh.
        Assert.False(wash.Pending);

        foreach (var background in new[] { Vector3.Zero, Vector3.One, new Vector3(0.9f, 0.3f, 0.05f) })
        {
            // The first wash added lies lowest, and the order matters once the colours differ.
            var byOne = washes.Aggregate(background, Over);
            var together = Over(background, one);
            Assert.True(Vector3.Distance(byOne, together) < 1e-5f, $"{background}: {byOne} drawn one by one, {together} as one");
        }
    }

    [Fact]
    public void Only_a_plain_white_picture_counts_as_a_plain_colour()
    {
        var white = new ImageData(4, 4);
        Array.Fill(white.Rgba, (byte)255);
        var card = new ImageData(4, 4);
        Array.Fill(card.Rgba, (byte)255);
        // Byte 3 is the first pixel's alpha: one clear pixel among sixteen is enough to refuse the
        // picture.
        card.Rgba[3] = 0;

        Assert.True(FlatWash.IsPlain(null));
        Assert.True(FlatWash.IsPlain(new Texture("White", white)));
        Assert.False(FlatWash.IsPlain(new Texture("Card", card)));
    }
}
