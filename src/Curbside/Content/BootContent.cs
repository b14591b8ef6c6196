using Curbside.Platform.Content;
using Curbside.Scenes;
using Curbside.Scenes.Game;

namespace Curbside.Content;

/// <summary>
/// What the boot scene and the first menus make first, made ahead on worker threads while the window
/// opens: the interface's icons and panels, the house adverts' art and the sounds (about 130 ms of the
/// boot scene's build otherwise, which the window's 150 ms hide), and the main menu's textures. Each
/// maker only paints or mixes, on a cache of its own; the keys are the ones the scenes ask for, since the
/// same helpers make them.
/// </summary>
internal static class BootContent
{
    /// <summary>The icons the boot scene's popups and the main menu show.</summary>
    private static readonly IconKind[] FirstIcons =
    [
        IconKind.ArrowLeft, IconKind.ArrowRight, IconKind.ChevronRight, IconKind.Play, IconKind.Gear, IconKind.Coin, IconKind.Star,
        IconKind.Check, IconKind.Cross, IconKind.SteeringWheel, IconKind.Camera, IconKind.Reset, IconKind.Home,
    ];

    public static void MakeAhead(ContentCache cache)
    {
        ArgumentNullException.ThrowIfNull(cache);
        var half = FirstIcons.Length / 2;
        cache.MakeAhead(
            c => Icons(c, FirstIcons[..half]),
            c => Icons(c, FirstIcons[half..]),
            c =>
            {
                GameUi.Panel(c);
                GameUi.Pill(c);
                GameUi.Disc(c);
                GameSounds.Music(c);
                GameSounds.Effects(c);
            },
            c => HouseAdverts.Art(c),
            // The main menu's forecourt: its ground and walls.
            c =>
            {
                ContentKit.Grass(c);
                ContentKit.Concrete(c, seed: Scenes.Menu.MenuBackdrop.ForecourtSeed);
                ContentKit.Concrete(c, seed: Scenes.Menu.MenuBackdrop.WallSeed);
            });
    }

    private static void Icons(ContentCache cache, IconKind[] kinds)
    {
        foreach (var kind in kinds)
        {
            GameUi.Icon(cache, kind);
        }
    }
}
