/*
 * Sets up a GameContext with one canvas for each UI test and tears it down again. The constructor
 * enters the context's scope before it creates the scene object, which is given no context of its
 * own. Tests add widgets through Add, send pointers through Tap and advance frames through Step;
 * Dispose leaves the scope before it disposes the context.
 */
using System.Numerics;
using Dohyo.Engine.Core;
using Dohyo.Engine.Ui;

namespace Dohyo.Engine.Tests.Ui;

/// <summary>A game with one 1920×1080 canvas and helpers that place widgets by their top-left corner.</summary>
internal sealed class UiFixture : IDisposable
{
    private readonly GameContext.Scope _scope;

    public UiFixture()
    {
        Context = new GameContext();
        _scope = Context.Enter();
        CanvasObject = new SceneObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Ui = Context.System<UiSystem>();
    }

    public GameContext Context { get; }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public UiSystem Ui { get; }

    public T Add<T>(string name, float x, float y, float width, float height, SceneObject? parent = null)
        where T : Component, new()
    {
        var sceneObject = new SceneObject(name, parent ?? CanvasObject);
        // The UiRect is placed before the widget is added, so the widget finds its rectangle
        // ready.
        sceneObject.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return sceneObject.AddComponent<T>();
    }

    /// <summary>Pointer down and up at one point.</summary>
    public Selectable? Tap(float x, float y, int pointerId = 0)
    {
        Ui.PointerDown(new Vector2(x, y), pointerId);
        // The result is that of the pointer up, so null means that no click took place.
        return Ui.PointerUp(new Vector2(x, y), pointerId);
    }

    public void Step(float seconds = 1f / 60f) => Context.Step(seconds);

    public void Dispose()
    {
        _scope.Dispose();
        Context.Dispose();
    }
}
