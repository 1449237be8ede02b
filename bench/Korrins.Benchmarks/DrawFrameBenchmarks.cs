using BenchmarkDotNet.Attributes;
using Korrins.Game.Board;
using Korrins.Game.Core;
using Korrins.Runtime.Hosting;
using Korrins.Runtime.Rendering;
using Korrins.Runtime.UI;

namespace Korrins.Benchmarks;

/// <summary>
/// The whole frame as the window runs it, headless: the game's step, then everything the window reads to draw it —
/// the world's renderers in order (creature poses, trails, particles, world texts' bytes) and the UI's draw list
/// with each text's layout and each image's rectangles. On the full board (12 flying, walkers slowed so none pays),
/// with the shop, the tournament's leaderboard or the settings open over it. A quiet frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class DrawFrameBenchmarks
{
    private string _dataFolder = "";
    private HeadlessHost _host = null!;
    private GameManager _game = null!;
    private UiSystem _ui = null!;
    private readonly List<Renderer> _renderers = new(256);
    private readonly List<UiDrawCommand> _commands = new(512);

    public enum Screen
    {
        Board,
        Shop,
        Leaderboard,
        Settings,
    }

    [Params(Screen.Board, Screen.Shop, Screen.Leaderboard, Screen.Settings)]
    public Screen Open { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = HeadlessGame.NewDataFolder();
        var resources = HeadlessGame.Resources();
        HeadlessGame.WriteFullBoardSave(_dataFolder, resources);
        _host = new HeadlessHost(start: HeadlessGame.Start);
        _host.Scene.RethrowExceptions = false;
        var installer = HeadlessGame.Build(_host, _dataFolder, resources);
        _game = installer.GameManager;
        _ui = UiSystem.For(_host.Scene);
        foreach (var walker in _host.Scene.FindComponents<SplineWalker>())
        {
            walker.ForceSetProgress(0f);
            walker.Speed = 1e-7f;
        }

        switch (Open)
        {
            case Screen.Shop:
                installer.Shop.ShopWindowHandler.OpenWindow();
                break;
            case Screen.Leaderboard:
                installer.Progression.TournamentWindow.OpenWindow();
                break;
            case Screen.Settings:
                installer.Ui.SettingsWindow.OpenWindow();
                break;
        }

        // Past the fade-ins and the windows' opening: the pooled texts, layouts and draw lists exist.
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => HeadlessGame.Shutdown(_host, _dataFolder);

    /// <summary>A step and the draw commands of the frame it leaves; the autosave (measured on its own) is kept out.</summary>
    [Benchmark]
    public int Frame()
    {
        _game.PostponeAutosave();
        _host.Step();
        return WorldCommands() + UiCommands();
    }

    private int WorldCommands()
    {
        var seen = 0;
        _host.Scene.CollectRenderers(_renderers);
        foreach (var renderer in _renderers)
        {
            switch (renderer)
            {
                case SkeletonRenderer s:
                    s.UpdatePose();
                    seen += s.DrawItems.Length;
                    break;
                case TextRenderer t:
                    seen += t.Utf8Text.Length;
                    break;
                case TrailRenderer trail:
                    for (var i = 0; i < trail.PointCount; i++)
                    {
                        seen += trail.GetPoint(i).Position.X > 0f ? 1 : 0;
                    }

                    break;
                case ParticleBurst p:
                    seen += p.Particles.Length;
                    break;
                case SpriteRenderer { Sprite: { } sprite }:
                    seen += sprite.Pixels != null ? 1 : sprite.TextureKey!.Length;
                    break;
                default:
                    seen++;
                    break;
            }
        }

        return seen;
    }

    private int UiCommands()
    {
        var seen = 0;
        _ui.BuildDrawList(_commands);
        foreach (var c in _commands)
        {
            if (c.Color.A <= 0.002f || c.IsClippedAway())
            {
                continue;
            }

            switch (c.Graphic)
            {
                case Text text:
                    var runs = text.GetLayout().Runs;
                    for (var i = 0; i < runs.Count; i++)
                    {
                        seen += runs[i].Sprite != null ? 1 : runs[i].Utf8.Length;
                    }

                    break;
                case Image image:
                    seen += image.GetDrawRect(c.LocalRect).Width > 0f ? 1 : 0;
                    seen += image.Sprite != null && image.GetSourceRect().Width > 0f ? 1 : 0;
                    break;
                default:
                    seen++;
                    break;
            }
        }

        return seen;
    }
}
