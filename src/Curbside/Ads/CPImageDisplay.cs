using System.Collections;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Timing;
using Curbside.Platform.Ui;

namespace Curbside.Ads;

/// <summary>
/// Shows one of the downloaded cross-promotion pictures (".png" or ".jpg") on the main menu: the next
/// one in name order at each start when <see cref="CPPluginInitializer.loadInSequence"/> is set, one at
/// random otherwise. The panel stays hidden until a picture is decoded, and looks again when a download
/// lands while the menu is open. Reading and decoding the file run off the main thread; only the
/// texture is made in the frame.
/// </summary>
public class CPImageDisplay : Behaviour
{
    /// <summary>Settings key (int): the place, in name order, of the picture the next visit shows.</summary>
    public const string NextPictureKey = "CURBSIDE_CP_NEXT_PICTURE";

    public Image? image;

    /// <summary>Shown once a picture is in <see cref="image"/>.</summary>
    public SceneObject? panel;

    /// <summary>The file name of the picture on show, if any.</summary>
    public string? shownPicture { get; private set; }

    private int _seenInstalls = -1;
    private bool _loading;

    /// <summary>The picture files of a folder, in name order.</summary>
    public static string[] Pictures(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [];
        }

        return Directory.EnumerateFiles(folder)
            .Where(f => f.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    protected override void Awake() => panel?.SetActive(false);

    protected override void Update()
    {
        // Once at the start, and again whenever a new archive has been put in place.
        // Not before the initialiser has looked at the folder (and put right a swap cut short).
        if (_loading || CPPluginInitializer.instance is not { IsAlive: true, diskChecked: true } source || source.installedCount == _seenInstalls)
        {
            return;
        }

        _seenInstalls = source.installedCount;
        StartCoroutine(Load(source, source.downloadDirectoryPath, source.loadInSequence));
    }

    private IEnumerator Load(CPPluginInitializer source, string folder, bool inSequence)
    {
        _loading = true;
        // One place per run: coming back to the menu shows the same picture, the next start the next one.
        var advance = source.sequencePlace is null;
        var next = source.sequencePlace ??= Settings.GetInt(NextPictureKey, 0);
        var work = Task.Run(() =>
        {
            try
            {
                var files = Pictures(folder);
                if (files.Length == 0)
                {
                    return (File: (string?)null, Image: (DecodedImage?)null, Error: (string?)null, Count: 0);
                }

                var file = files[inSequence ? ((next % files.Length) + files.Length) % files.Length : Random.Shared.Next(files.Length)];
                var decoded = ImageDecoder.Decode(File.ReadAllBytes(file), out var error);
                return (File: file, Image: decoded, Error: error, Count: files.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return (File: null, Image: null, Error: e.Message, Count: 0);
            }
        });
        yield return new WaitUntil(() => work.IsCompleted);
        _loading = false;
        var result = work.Result;
        if (result.Error is { } error)
        {
            Log.Debug($"Cross-promotion picture {Path.GetFileName(result.File)} not shown: {error}");
        }

        if (result.Image is null || image is null)
        {
            yield break;
        }

        if (inSequence && advance)
        {
            Settings.SetInt(NextPictureKey, (next + 1) % result.Count);
        }

        var name = Path.GetFileName(result.File!);
        image.Sprite = new Sprite(result.Image.ToTexture("cross-promotion " + name), name);
        image.PreserveAspect = true;
        shownPicture = name;
        panel?.SetActive(true);
    }
}
