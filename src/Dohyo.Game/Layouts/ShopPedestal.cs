using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Rendering;
using Dohyo.Game.Content.Characters;
using Dohyo.Game.Content.Models;
using Dohyo.Game.Economy;
using static Dohyo.Game.Content.Models.ModelParts;

namespace Dohyo.Game.Layouts;

/// <summary>
/// The shop's pedestal: a clay dais ringed with straw under the hall's floor, out of the backdrop camera's sight,
/// the five wrestlers standing on it (only the one on display is shown) and a camera of its own that draws him
/// into a picture with a clear backdrop, so the shop's card shows round him. The whole group is shown only while
/// the shop is open, so it costs nothing otherwise.
/// </summary>
public static class ShopPedestal
{
    /// <summary>Where the dais stands: far under the hall's floor, which hides it from the hall's camera.</summary>
    public static readonly Vector3 Feet = new(0f, -60f, 0f);

    /// <summary>The picture's side in pixels.</summary>
    public const int PictureSize = 512;

    /// <summary>The pedestal, its selection manager (whose children are the five wrestlers) and the picture its camera draws.</summary>
    public static (SceneObject Root, PlayerSelectionManager Selection, RenderTexture Picture) Build(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var root = Group(context, "ShopPedestal", null, Feet);
        Part(root, "Dais", PrimitiveKind.Cylinder, new Vector3(2.5f, 0.34f, 2.5f), new Vector3(0, -0.17f, 0), ArenaPalette.ClayTop);
        Part(root, "Plinth", PrimitiveKind.Cylinder, new Vector3(2.9f, 0.26f, 2.9f), new Vector3(0, -0.47f, 0), ArenaPalette.Lacquer);
        Part(root, "Straw", PrimitiveKind.Torus, new Vector3(1.16f, 0.11f, 1f), new Vector3(0, 0.01f, 0), ArenaPalette.Straw);
        Part(root, "Trim", PrimitiveKind.Torus, new Vector3(1.43f, 0.05f, 1f), new Vector3(0, -0.34f, 0), ArenaPalette.RefereeSash);
        Part(root, "Sand", PrimitiveKind.Cylinder, new Vector3(2.2f, 0.02f, 2.2f), new Vector3(0, 0.005f, 0), ArenaPalette.Sand);

        // the tallest of the five fills the picture's height with a little air above the knot
        var tallest = CharacterRoster.All.Max(c => WrestlerBuild.Of(c).Stature);
        var picture = new RenderTexture(PictureSize, PictureSize, "ShopPedestal");
        var view = Group(context, "PedestalCamera", root, new Vector3(0, tallest * 0.62f, tallest * 2.1f));
        view.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, tallest * 0.33f, 0) - view.Transform.LocalPosition);
        var camera = view.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.Near = 0.2f;
        camera.Far = tallest * 4f;
        camera.Target = picture;
        camera.BackgroundColor = Vector4.Zero;

        var turning = Group(context, "PlayerSelection", root, Vector3.Zero);
        turning.AddComponent<Turntable>().StartYaw = -25f;
        var selection = turning.AddComponent<PlayerSelectionManager>();
        foreach (var character in CharacterRoster.All)
        {
            var figure = WrestlerModel.Build(context, character, $"Fighter{character.Index}", turning);
            figure.AddComponent<PedestalFigure>().Character = character;
            _ = PedestalFigure.Loop(character, figure.GetComponent<FigureRig>()!.Layout);
        }

        root.SetActive(false);
        return (root, selection, picture);
    }
}
