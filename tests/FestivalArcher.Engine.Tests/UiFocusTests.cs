/*
 * Drives a scene frame by frame with simulated key presses and checks which set of buttons the
 * arrows work. Make, Set and Tap build the buttons, group them into a UiFocus and press keys; the
 * tests then read the ring and its owner from scene.Ui and the pressed ids from clicks. The scene
 * and the list are instance fields, which xUnit makes afresh for each test, and the constructor
 * registers the actions before a key is tapped.
 */
namespace FestivalArcher.Engine.Tests;

/// <summary>Sets of focus on one screen: which one the arrows work, where the ring is, and what a move leaves to others.</summary>
public class UiFocusTests
{
    const float Dt = 1f / 60;
    static readonly InputAction Up = InputAction.Button("up", Key.Up);
    static readonly InputAction Down = InputAction.Button("down", Key.Down);
    static readonly InputAction Left = InputAction.Button("left", Key.Left);
    static readonly InputAction Right = InputAction.Button("right", Key.Right);
    static readonly InputAction Ok = InputAction.Button("ok", Key.Enter);
    /// <summary>
    /// Shares its two keys with Left and Right, so a set can be told to give way to another action
    /// on the same key.
    /// </summary>
    static readonly InputAction Walk = InputAction.Axis("walk", InputBinding.Pair(Key.Left, Key.Right));

    readonly Scene scene = new(1);
    readonly List<string> clicks = new();

    public UiFocusTests() => scene.Input.Actions.Add([Up, Down, Left, Right, Ok, Walk]);

    Button Make(SceneObject parent, string id, float x, float y)
    {
        var b = scene.Create(id, parent).AddComponent(new Button { Id = id, Offset = new(x, y), Size = new(100, 50) });
        b.Clicked += () => clicks.Add(id);
        return b;
    }

    /// <summary>
    /// The order of items counts when Prefer is not called: the ring then starts on the first one
    /// added.
    /// </summary>
    UiFocus Set(SceneObject owner, params Button[] items)
    {
        var f = owner.AddComponent(new UiFocus { Up = Up, Down = Down, Left = Left, Right = Right, Activate = Ok, ByPlace = true });
        foreach (var b in items) f.Add(b);
        return f;
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so a later tap of the same key counts as
    /// a new press.
    /// </summary>
    void Tap(Key k)
    {
        scene.Input.SetKey(k, true);
        scene.Frame(Dt);
        scene.Input.SetKey(k, false);
        scene.Frame(Dt);
    }

    [Fact]
    public void The_topmost_open_set_works_the_arrows_and_alone_carries_the_ring()
    {
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var screen = scene.Create("Screen", canvas);
        Button a = Make(screen, "a", -200, 0), b = Make(screen, "b", 200, 0), c = Make(screen, "c", -200, 150);
        var under = Set(screen, a, b, c);
        under.Prefer(b);
        var modal = scene.Create("Modal", canvas);
        modal.AddComponent(new Panel { Anchor = Anchor.Stretch, BlocksInput = true });
        Button yes = Make(modal, "yes", -100, 0), no = Make(modal, "no", 100, 0);
        var top = Set(modal, yes, no);
        top.Prefer(no);
        modal.SetActive(false);
        scene.Frame(Dt);

        Assert.Same(b, scene.Ui.FocusRing);
        Tap(Key.Left);
        // From b at 200,0 Left reaches a at -200,0, and Down then reaches c at -200,150, as y
        // grows downwards.
        Tap(Key.Down);
        Assert.Same(c, scene.Ui.FocusRing);

        modal.SetActive(true);
        scene.Frame(Dt);
        Assert.Same(top, scene.Ui.FocusOwner);
        Assert.Same(no, scene.Ui.FocusRing);
        Assert.False(c.Focused);
        Tap(Key.Left);
        Tap(Key.Enter);
        Assert.Equal(["yes"], clicks);
        // The covered set still remembers c although the button itself reports no focus; that
        // memory is what brings the ring back to c on closing.
        Assert.Same(c, under.Focused);

        // closed: the screen below has its arrows and its place back
        modal.SetActive(false);
        scene.Frame(Dt);
        Assert.Same(c, scene.Ui.FocusRing);
        Tap(Key.Up);
        Assert.Same(a, scene.Ui.FocusRing);
    }

    [Fact]
    public void A_move_leaves_its_key_to_a_shown_button_that_owns_it_and_to_what_the_set_yields_to()
    {
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        Button a = Make(canvas, "a", -200, 0), b = Make(canvas, "b", 200, 0);
        var browse = Make(canvas, "browse", 0, 200);
        browse.Shortcut = Right;
        var f = Set(canvas, a, b);
        scene.Frame(Dt);
        Assert.Same(a, scene.Ui.FocusRing);

        Tap(Key.Right);
        Assert.Equal(["browse"], clicks);
        Assert.Same(a, scene.Ui.FocusRing);
        // Once the button is hidden its shortcut no longer claims the key, so the same tap moves
        // the ring from a to b.
        browse.Owner.SetActive(false);
        Tap(Key.Right);
        Assert.Same(b, scene.Ui.FocusRing);

        f.YieldTo = [Walk];
        Tap(Key.Left);
        // Walk is bound to the left key too, so the set gives up the move until YieldTo is
        // emptied.
        Assert.Same(b, scene.Ui.FocusRing);
        f.YieldTo = [];
        Tap(Key.Left);
        Assert.Same(a, scene.Ui.FocusRing);
    }
}
