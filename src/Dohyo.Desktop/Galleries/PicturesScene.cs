using System.Numerics;
using Dohyo.Desktop.Host;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Engine.Scenes;
using Dohyo.Engine.Ui;
using Dohyo.Game.Content;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Layouts;

namespace Dohyo.Desktop.Galleries;

/// <summary>
/// Cameras and pictures on one screen (<c>dohyo --scene Pictures</c>): the match view of the ring, an
/// overhead view in an inset of the screen drawn over it, a shop card whose fighter turns in a picture
/// that a camera of its own draws, and a profile picture decoded from PNG bytes.
/// </summary>
internal static class PicturesScene
{
    public const string Name = "Pictures";

    /// <summary>Where the overhead view sits on the screen, as fractions from the top left.</summary>
    public static readonly Rect OverheadViewport = new(0.7f, 0.05f, 0.26f, 0.3f);

    /// <summary>The render texture's side in pixels.</summary>
    public const int CardPictureSize = 512;

    /// <summary>Where the fighter on display stands: far behind the match camera, with nothing behind him.</summary>
    public static readonly Vector3 DisplayFeet = new(0, 0, -60f);

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(GameContext context)
    {
        var match = new SceneObject(context, "MatchCamera");
        match.Transform.LocalPosition = new Vector3(-1.2f, 3.6f, -8.6f);
        match.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0.4f, 0.9f, 0) - match.Transform.LocalPosition);
        var matchCamera = match.AddComponent<Camera>();
        matchCamera.FieldOfView = 44f;

        // the overhead view draws after the match view, over its corner, with a dark backdrop of its own
        var overhead = new SceneObject(context, "UpperCamera");
        overhead.Transform.LocalPosition = new Vector3(0, 10f, -1.2f);
        overhead.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, 0.4f, 0) - overhead.Transform.LocalPosition);
        var upper = overhead.AddComponent<Camera>();
        upper.FieldOfView = 42f;
        upper.Depth = 1;
        upper.Viewport = OverheadViewport;
        upper.BackgroundColor = new Vector4(0.04f, 0.035f, 0.04f, 1f);

        // the shop's fighter: drawn into a picture with a clear backdrop, so the card shows through round him
        var picture = new RenderTexture(CardPictureSize, CardPictureSize, "TurningFighter");
        var shop = new SceneObject(context, "ShopCamera");
        shop.Transform.LocalPosition = DisplayFeet + new Vector3(0, 1.5f, 4.2f);
        shop.Transform.LocalRotation = MathUtil.LookRotation(DisplayFeet + new Vector3(0, 0.95f, 0) - shop.Transform.LocalPosition);
        var shopCamera = shop.AddComponent<Camera>();
        shopCamera.FieldOfView = 40f;
        shopCamera.Far = 12f;
        shopCamera.Target = picture;
        shopCamera.BackgroundColor = Vector4.Zero;

        var sun = new SceneObject(context, "HallLight");
        sun.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0.35f, -1f, 0.45f));
        sun.AddComponent<DirectionalLight>().Intensity = 0.95f;
        var settings = new SceneObject(context, "RenderSettings").AddComponent<RenderSettings>();
        settings.FogColor = new Vector3(0.055f, 0.045f, 0.06f);
        settings.FogStart = 12f;
        settings.FogEnd = 34f;

        RingModel.Build(context);
        Place(WrestlerModel.Build(context, CharacterRoster.Kenta, "East"), new Vector3(1.05f, RingModel.RingTop, 0), -90f);
        Place(WrestlerModel.Build(context, CharacterRoster.Hiro, "West"), new Vector3(-1.05f, RingModel.RingTop, 0), 90f);
        var display = Place(WrestlerModel.Build(context, CharacterRoster.Kenta, "OnDisplay"), DisplayFeet, -40f);
        var turntable = display.AddComponent<Turntable>();
        turntable.Speed = 45f;
        turntable.StartYaw = -40f;
        ModelParts.Part(display, "Stand", PrimitiveKind.Cylinder, new Vector3(1.9f, 0.08f, 1.9f), new Vector3(0, -0.04f, 0), ArenaPalette.ClayTop);

        var canvasObject = new SceneObject(context, "Cards");
        canvasObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920, 1080);

        var card = Add<Picture>(canvasObject, "ShopCard", new Vector2(0f, 0.5f), new Vector2(60, 40), new Vector2(520, 700));
        card.SpriteId = SpriteCatalogue.Panel;
        card.Color = new UiColor(0.16f, 0.12f, 0.11f, 0.94f);
        var fighter = Add<Picture>(card.SceneObject, "PlayerImage", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(460, 460));
        fighter.Texture = picture;
        fighter.PreserveAspect = true;
        Text(card.SceneObject, "PlayerName", "HAYATE", new Vector2(0.5f, 0f), new Vector2(0, 30), 56, bold: true);
        Text(card.SceneObject, "Height", "1.86 m   ·   154 kg", new Vector2(0.5f, 1f), new Vector2(0, -70), 34, bold: false);

        var profile = Add<Picture>(canvasObject, "ProfileCard", new Vector2(1f, 1f), new Vector2(-60, -60), new Vector2(560, 200));
        profile.SpriteId = SpriteCatalogue.Panel;
        profile.Color = card.Color;
        var photo = Add<Picture>(profile.SceneObject, "PlayerProfilePic", new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(150, 150));
        photo.PreserveAspect = true;
        if (ProfilePicture(context) is { } image)
        {
            photo.Texture = image;
        }
        else
        {
            photo.SpriteId = SpriteCatalogue.Circle;
            photo.Color = new UiColor(0.35f, 0.32f, 0.3f);
        }

        var name = Text(profile.SceneObject, "PlayerName", "Kurogane", new Vector2(0f, 0.5f), new Vector2(210, -24), 44, bold: true);
        name.Alignment = TextAlignment.Left;
        var coins = Text(profile.SceneObject, "Coins", "1,250 coins", new Vector2(0f, 0.5f), new Vector2(210, 30), 32, bold: false);
        coins.Alignment = TextAlignment.Left;
        coins.Color = new UiColor(0.96f, 0.8f, 0.4f);
    }

    /// <summary>The profile picture as a downloaded one would arrive: bytes, decoded by the engine.</summary>
    private static ImageTexture? ProfilePicture(GameContext context)
    {
        var file = Path.Combine(DesktopHost.AssetFolder, "Images", "profile.png");
        if (!File.Exists(file))
        {
            context.Log.Warning($"pictures: no profile picture at {file}");
            return null;
        }

        return ImageTexture.FromBytes(File.ReadAllBytes(file), "ProfilePic", context.Log);
    }

    private static T Add<T>(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Component, new()
    {
        var o = new SceneObject(parent.Context, name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.Place(anchor, position, size);
        return o.AddComponent<T>();
    }

    private static Label Text(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, float size, bool bold)
    {
        var label = Add<Label>(parent, name, anchor, position, new Vector2(500, size * 1.4f));
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Color = new UiColor(0.97f, 0.93f, 0.85f);
        return label;
    }

    private static SceneObject Place(SceneObject figure, Vector3 feet, float yawDegrees)
    {
        figure.Transform.LocalPosition = feet;
        figure.Transform.LocalRotation = MathUtil.Euler(0, yawDegrees, 0);
        return figure;
    }
}
