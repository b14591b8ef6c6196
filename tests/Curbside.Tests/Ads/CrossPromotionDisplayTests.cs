using Curbside.Ads;
using Curbside.Platform.Downloads;
using Curbside.Platform.Hosting;
using Curbside.Platform.Rendering;
using Curbside.Platform.Scenes;
using Curbside.Platform.Services;
using Curbside.Platform.Storage;
using Curbside.Platform.Ui;
using Curbside.Tests.Shared;
using Curbside.Tests.Support;

namespace Curbside.Tests.Ads;

/// <summary>
/// The picture display over an unpacked cross-promotion folder, headless, with nothing to download: it
/// decodes PNG and JPEG into the menu's image, goes through the pictures one start after another or
/// picks one at random, and stays hidden with no pictures or a damaged one.
/// </summary>
public sealed class CrossPromotionDisplayTests : IDisposable
{
    /// <summary>A 16 x 16 JPEG of one blue, rgb(30, 90, 220).</summary>
    private const string BlueJpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAIBAQEBAQIBAQECAgICAgQDAgICAgUEBAMEBgUGBgYFBgYGBwkIBgcJBwYGCAsICQoKCgoKBggLDAsKDAkKCgr/2wBDAQICAgICAgUDAwUKBwYHCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgoKCgr/wAARCAAQABADAREAAhEBAxEB/8QAFQABAQAAAAAAAAAAAAAAAAAAAAj/xAAUEAEAAAAAAAAAAAAAAAAAAAAA/8QAFgEBAQEAAAAAAAAAAAAAAAAAAAgJ/8QAFBEBAAAAAAAAAAAAAAAAAAAAAP/aAAwDAQACEQMRAD8AltpYlsAAB//Z";

    private readonly TempFolder _temp = new();
    private readonly MemorySettingsStore _store = new();

    private string Folder => Path.Combine(_temp.Path, CPPluginInitializer.FolderName);

    [Fact]
    public void InSequence_EachStartShowsTheNextPicture_InNameOrder_TheSameAllRun_PngAndJpegAlike()
    {
        Plant(("a.png", TestArchives.Png(8, 8, 250, 20, 20)), ("b.jpg", Convert.FromBase64String(BlueJpeg)), ("notes.txt", [1, 2, 3]));
        var shown = Enumerable.Range(0, 3).Select(_ => Show(inSequence: true)).ToList();

        Assert.Equal(["a.png", "b.jpg", "a.png"], shown.Select(s => s.Name));
        Assert.True(shown[0].Centre.R > 0.9f && shown[0].Centre.G < 0.15f, $"the PNG reads {shown[0].Centre}");
        var blue = shown[1].Centre;
        Assert.True(Math.Abs(blue.R - (30 / 255f)) < 0.05f && Math.Abs(blue.G - (90 / 255f)) < 0.05f && Math.Abs(blue.B - (220 / 255f)) < 0.05f, $"the JPEG reads {blue}");
    }

    [Fact]
    public void AtRandom_ShowsOneOfThePictures_AndLeavesTheSequenceAlone()
    {
        Plant(("a.png", TestArchives.Png(4, 4, 1, 1, 1)), ("b.png", TestArchives.Png(4, 4, 2, 2, 2)), ("c.png", TestArchives.Png(4, 4, 3, 3, 3)));
        var seen = Enumerable.Range(0, 12).Select(_ => Show(inSequence: false).Name).ToHashSet();
        Assert.Subset(new HashSet<string?> { "a.png", "b.png", "c.png" }, seen);
        Assert.False(_store.HasKey(CPImageDisplay.NextPictureKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoPicture_OrADamagedOne_KeepsThePanelHidden(bool damaged)
    {
        if (damaged)
        {
            Plant(("broken.png", TestArchives.Png(8, 8, 9, 9, 9)[..40]));
        }

        var (name, _, visible) = Show(inSequence: true, frames: damaged ? 200_000 : 600);
        Assert.Null(name);
        Assert.False(visible);
    }

    public void Dispose()
    {
        CPPluginInitializer.instance = null;
        _temp.Dispose();
    }

    private void Plant(params (string Name, byte[] Body)[] files)
    {
        Directory.CreateDirectory(Folder);
        foreach (var (name, body) in files)
        {
            File.WriteAllBytes(Path.Combine(Folder, name), body);
        }
    }

    /// <summary>One start: the initialiser and the display; what it shows and the middle pixel of it.</summary>
    private (string? Name, Color Centre, bool Visible) Show(bool inSequence, int frames = 200_000)
    {
        CPPluginInitializer.instance = null;
        var log = Log.Capturing();
        using var host = new HeadlessHost(settings: _store, log: log, application: new ApplicationServices(log, _temp.Path));
        CPImageDisplay? display = null;
        SceneObject? card = null;
        // On, with the download base left at its default: a host that does not exist, so nothing is fetched.
        host.Engine.Systems.GetOrAdd<DownloadService>().Enabled = true;
        host.Engine.Scenes.Register(0, "Menu", scene =>
        {
            scene.Create("CP").AddComponent(new CPPluginInitializer { loadInSequence = inSequence });
            var canvas = scene.CreateCanvas("Canvas", sortOrder: 1);
            var root = canvas.GetComponent<RectTransform>()!;
            var cardRt = root.CreateChild("Card");
            card = cardRt.SceneObject;
            var image = cardRt.AddImage();
            display = root.SceneObject.AddComponent(new CPImageDisplay { image = image, panel = card });
        });
        host.LoadScene(0);
        host.RunUntil(() => display!.shownPicture is not null || log.Contains("not shown"), frames);
        var sprite = display!.image!.Sprite;
        var centre = sprite is null ? default : sprite.Texture.GetPixel(sprite.Texture.Width / 2, sprite.Texture.Height / 2);
        var result = (display.shownPicture, centre, card!.ActiveSelf);
        if (result.shownPicture is not null)
        {
            // Back to the menu in the same run: the same picture again.
            host.LoadScene(0);
            Assert.True(host.RunUntil(() => display!.shownPicture is not null, frames));
            Assert.Equal(inSequence ? result.shownPicture : display.shownPicture, display.shownPicture);
        }

        return result;
    }
}
