/*
 * Checks the hand-over of pictures that SpritePainter rasterizes on worker threads. A picture is
 * requested with Start under a key of sprite, width and height, then collected with Take, which
 * waits for it, or by polling TryTakeFinished. Pending must fall to zero whether a picture is
 * taken, fails or is forgotten.
 */
using System.Numerics;
using Platform.Tests.Storage;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>Pictures painted ahead on workers: the same bytes as painting in place, each handed over once.</summary>
public sealed class SpritePainterTests
{
    /// <summary>
    /// The half-transparent circle lies wholly inside the rectangle, so comparing pixels also
    /// covers blending.
    /// </summary>
    private static readonly Sprite Badge = new("Badge", new Vector2(64, 32),
        SpriteShape.Rect(0, 0, 64, 32, 10, new Color(0.2f, 0.4f, 0.9f)),
        SpriteShape.Circle(48, 16, 9, new Color(1f, 1f, 1f, 0.5f)));

    private static SpritePainter NewPainter() => new(8, EqualityComparer<(Sprite, int, int)>.Default);

    [Fact]
    public void A_picture_taken_while_painting_waits_for_it_and_matches_one_painted_in_place()
    {
        var painter = NewPainter();
        painter.Start((Badge, 128, 64));
        // A second request for the same key joins the first, which is why Pending stays at 1.
        painter.Start((Badge, 128, 64));
        Assert.Equal(1, painter.Pending);

        var pixels = painter.Take((Badge, 128, 64));

        Assert.Equal(SpriteRasterizer.Rasterize(Badge, 128, 64), pixels);
        Assert.Equal(0, painter.Pending);
        // Taking removed the picture, so asking again gives null instead of a second copy.
        Assert.Null(painter.Take((Badge, 128, 64)));
    }

    [Fact]
    [Trait("Category", "Integration")]
    public void Finished_pictures_are_handed_over_once_each_and_a_failed_one_is_logged_and_dropped()
    {
        // A size no picture can have makes the painting itself throw, on the worker.
        Assert.ThrowsAny<Exception>(() => SpriteRasterizer.Rasterize(Badge, -1, 8));
        // Capturing starts before the painting does, so a warning from a quick failure is not
        // missed.
        using var log = new LogCapture();
        var painter = NewPainter();
        painter.Start((Badge, 64, 32));
        painter.Start((Badge, 96, 48));
        painter.Start((Badge, -1, 8));

        var taken = new List<(Sprite Sprite, int W, int H)>();
        // The limit on tries ends the loop if a worker never finishes; the check of Pending below
        // then fails instead of the test hanging.
        for (var tries = 0; painter.Pending > 0 && tries < 10_000; tries++)
        {
            if (painter.TryTakeFinished(out var key, out var pixels))
            {
                // Four bytes per pixel: 64 × 32 gives 8192.
                Assert.Equal(key.W * key.H * 4, pixels.Length);
                taken.Add(key);
            }
            else
            {
                Thread.Sleep(1);
            }
        }

        Assert.Equal(0, painter.Pending);
        Assert.Equal(2, taken.Count);
        // The workers may finish in either order, so the test looks for each key and not for a
        // sequence.
        Assert.Contains((Badge, 64, 32), taken);
        Assert.Contains((Badge, 96, 48), taken);
        Assert.Equal(1, log.Count(LogLevel.Warning, "Picture Badge (-1×8) could not be painted ahead"));
        Assert.False(painter.TryTakeFinished(out _, out _));
    }

    [Fact]
    public void Pictures_forgotten_while_painting_are_never_handed_over()
    {
        var painter = NewPainter();
        painter.Start((Badge, 640, 320));
        painter.Forget();

        Assert.Equal(0, painter.Pending);
        Assert.False(painter.IsPainting((Badge, 640, 320)));
        // After Forget the key is unknown, so Take gives null although the painting had been
        // started.
        Assert.Null(painter.Take((Badge, 640, 320)));
        Assert.False(painter.TryTakeFinished(out _, out _));
    }
}
