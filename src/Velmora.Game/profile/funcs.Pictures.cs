using System.Collections.Concurrent;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

#pragma warning disable CS8981 // the helpers have always been called funcs
public static partial class funcs
#pragma warning restore CS8981
{
    /// <summary>Downloaded pictures by address, kept for the whole run of the game (the cache of <see cref="GetTexture"/>).</summary>
    public static readonly ConcurrentDictionary<string, byte[]> savedImageTextures = new(StringComparer.Ordinal);

    /// <summary>Unseeded, one per thread (each engine runs on one thread), apart from the engine's own random source.</summary>
    [ThreadStatic]
    private static RandomSource? s_pictureWait;

    /// <summary>
    /// Shows the picture at <paramref name="ImageUrl"/> in <paramref name="rawImage"/>: at once (0.01 s)
    /// from the cache, otherwise <paramref name="defaultTexture"/> while it downloads. <paramref name="callback"/>
    /// hears whether the picture is shown; on a failure the image keeps <paramref name="defaultTexture"/>.
    /// Nothing happens when <paramref name="invokerObject"/> is not active.
    /// </summary>
    public static void GetTexture(string ImageUrl, UiImage rawImage, string? defaultTexture, Component invokerObject, Action<bool>? callback)
    {
        ArgumentNullException.ThrowIfNull(rawImage);
        ArgumentNullException.ThrowIfNull(invokerObject);
        if (!invokerObject.IsActiveAndEnabled)
        {
            return;
        }
        ImageUrl ??= "";
        if (savedImageTextures.ContainsKey(ImageUrl))
        {
            Invoke(() =>
            {
                rawImage.Sprite = WebPictures.SpriteName(ImageUrl);
                callback?.Invoke(true);
            }, 0.01f, invokerObject);
            return;
        }
        // The spread only keeps a page of pictures from asking all at once: it is drawn from a source of its
        // own, so opening a picture page never moves the engine's (race) random sequence.
        s_pictureWait ??= new RandomSource();
        float wait = s_pictureWait.Range(0f, 0.1f);
        Invoke(() =>
        {
            rawImage.Sprite = defaultTexture;
            invokerObject.Engine.Http.Get(ImageUrl, result =>
            {
                string? error = result.Ok ? (WebPictures.Kind(result.Body) == null ? "the answer is not a PNG or JPEG picture" : null) : result.Error;
                if (error != null)
                {
                    Log.Error("Picture " + ImageUrl + ": " + error);
                    callback?.Invoke(false);
                    return;
                }
                savedImageTextures.TryAdd(ImageUrl, result.Body);
                WebPictures.Add(ImageUrl, savedImageTextures[ImageUrl]);
                rawImage.Sprite = WebPictures.SpriteName(ImageUrl);
                callback?.Invoke(true);
            });
        }, wait, invokerObject);
    }
}
