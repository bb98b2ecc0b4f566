using System.Numerics;
using AppCore.Platform.Nodes;

namespace AppCore.Platform.Tweens;

/// <summary>
/// The tweens views use, as extension methods on nodes: <c>card.MoveWorldTo(slot, 0.3).Then(Land)</c>,
/// <c>card.Delay(0.2).ScaleTo(1.75f, 0.3)</c>. Each runs on the node's stage and stops when the node is destroyed.
/// A node outside any stage jumps straight to the end value and completes at once.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the node's local position to <paramref name="to"/>.</summary>
    public static Tween MoveTo(this Node node, Vector2 to, double duration) =>
        Run(node, new LerpTween<Vector2>(node, "Position", () => node.Position, v => node.Position = v, to, duration, Lerp.Vector2));

    /// <summary>Moves the node's local x to <paramref name="x"/>.</summary>
    public static Tween MoveXTo(this Node node, float x, double duration) =>
        Run(node, new LerpTween<float>(node, "PositionX", () => node.Position.X, v => node.Position = node.Position with { X = v }, x, duration,
            Lerp.Float));

    /// <summary>Moves the node's local y to <paramref name="y"/>.</summary>
    public static Tween MoveYTo(this Node node, float y, double duration) =>
        Run(node, new LerpTween<float>(node, "PositionY", () => node.Position.Y, v => node.Position = node.Position with { Y = v }, y, duration,
            Lerp.Float));

    /// <summary>Moves the node to the stage-space point <paramref name="to"/>, read in the parent's space when the tween starts.</summary>
    public static Tween MoveWorldTo(this Node node, Vector2 to, double duration) =>
        Run(node, new LerpTween<Vector2>(node, "Position", () => node.Position, v => node.Position = v, to, duration, Lerp.Vector2,
            () => node.Parent == null ? to : node.Parent.WorldToLocal(to) - node.AnchorOffset));

    /// <summary>Moves the node onto <paramref name="target"/>'s pivot, wherever that is when the tween starts.</summary>
    public static Tween MoveTo(this Node node, Node target, double duration) =>
        Run(node, new LerpTween<Vector2>(node, "Position", () => node.Position, v => node.Position = v, Vector2.Zero, duration, Lerp.Vector2,
            () => node.Parent == null ? target.WorldPosition : node.Parent.WorldToLocal(target.WorldPosition) - node.AnchorOffset));

    /// <summary>Scales the node evenly to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Node node, float scale, double duration) => node.ScaleTo(new Vector2(scale), duration);

    /// <summary>Scales the node to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this Node node, Vector2 scale, double duration) =>
        Run(node, new LerpTween<Vector2>(node, "Scale", () => node.Scale, v => node.Scale = v, scale, duration, Lerp.Vector2));

    /// <summary>Turns the node to <paramref name="degrees"/> (counter-clockwise).</summary>
    public static Tween RotateTo(this Node node, float degrees, double duration) =>
        Run(node, new LerpTween<float>(node, "Rotation", () => node.Rotation, v => node.Rotation = v, degrees, duration, Lerp.Float));

    /// <summary>Fades the node (and its subtree) to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this Node node, float alpha, double duration) =>
        Run(node, new LerpTween<float>(node, "Alpha", () => node.Alpha, v => node.Alpha = v, alpha, duration, Lerp.Float));

    /// <summary>Changes the image's tint to <paramref name="color"/>.</summary>
    public static Tween TintTo(this Image image, Color color, double duration) =>
        Run(image, new LerpTween<Color>(image, "Color", () => image.Color, v => image.Color = v, color, duration, Lerp.Color));

    /// <summary>Changes the label's colour to <paramref name="color"/>.</summary>
    public static Tween TintTo(this Label label, Color color, double duration) =>
        Run(label, new LerpTween<Color>(label, "Color", () => label.Color, v => label.Color = v, color, duration, Lerp.Color));

    /// <summary>Changes the image's fill amount to <paramref name="amount"/>.</summary>
    public static Tween FillTo(this Image image, float amount, double duration) =>
        Run(image, new LerpTween<float>(image, "FillAmount", () => image.FillAmount, v => image.FillAmount = v, amount, duration, Lerp.Float));

    /// <summary>Changes the material parameter <paramref name="name"/> of the image to <paramref name="value"/> ("_GrayscaleAmount").</summary>
    public static Tween TweenMaterial(this Image image, string name, float value, double duration)
    {
        var material = image.Material;
        return Run(image, new LerpTween<float>(image, "Material:" + name, () => material.GetFloat(name), v => material.SetFloat(name, v), value,
            duration, Lerp.Float));
    }

    /// <summary>
    /// Counts a free number from <paramref name="from"/> to <paramref name="to"/>, handing each step to
    /// <paramref name="step"/>; the count belongs to <paramref name="owner"/> and stops with it. With a
    /// <paramref name="key"/>, a newer count under the same key on the same owner replaces this one.
    /// </summary>
    public static Tween TweenNumber(this Node owner, double from, double to, double duration, Action<double> step, string? key = null) =>
        Run(owner, new NumberTween(owner, key, from, to, duration, step)).SetEase(Ease.Linear);

    /// <summary>Punches the node's scale by <paramref name="punch"/> and springs it back.</summary>
    public static Tween PunchScale(this Node node, Vector2 punch, double duration, int vibrato = 10, float elasticity = 1f) =>
        Run(node, new PunchTween(node, "Scale", () => node.Scale, v => node.Scale = v, punch, duration, vibrato, elasticity));

    /// <summary>Punches the node's position by <paramref name="punch"/> and springs it back.</summary>
    public static Tween PunchPosition(this Node node, Vector2 punch, double duration, int vibrato = 10, float elasticity = 1f) =>
        Run(node, new PunchTween(node, "Position", () => node.Position, v => node.Position = v, punch, duration, vibrato, elasticity));

    /// <summary>Punches the node's rotation by <paramref name="degrees"/> and springs it back.</summary>
    public static Tween PunchRotation(this Node node, float degrees, double duration, int vibrato = 10, float elasticity = 1f) =>
        Run(node, new PunchTween(node, "Rotation", () => new Vector2(node.Rotation, 0), v => node.Rotation = v.X,
            new Vector2(degrees, 0), duration, vibrato, elasticity));

    /// <summary>Shakes the node's position by up to <paramref name="strength"/> units and brings it back to rest.</summary>
    public static Tween ShakePosition(this Node node, float strength, double duration, int vibrato = 10)
    {
        var random = node.Stage?.Tweens.Random ?? new Randomness.SeededRandom(1);
        return Run(node, new ShakeTween(node, "Position", () => node.Position, v => node.Position = v, new Vector2(strength),
            duration, vibrato, random));
    }

    /// <summary>Shakes the node's rotation by up to <paramref name="degrees"/> and brings it back to rest.</summary>
    public static Tween ShakeRotation(this Node node, float degrees, double duration, int vibrato = 10)
    {
        var random = node.Stage?.Tweens.Random ?? new Randomness.SeededRandom(1);
        return Run(node, new ShakeTween(node, "Rotation", () => new Vector2(node.Rotation, 0), v => node.Rotation = v.X,
            new Vector2(degrees, 0), duration, vibrato, random));
    }

    /// <summary>Starts the next tween on the node after <paramref name="seconds"/>: <c>card.Delay(0.2).ScaleTo(1, 0.3)</c>.</summary>
    public static DelayedTweens Delay(this Node node, double seconds) => new(node, seconds);

    /// <summary>Stops every tween on the node; with <paramref name="complete"/> they jump to their ends first.</summary>
    public static int KillTweens(this Node node, bool complete = false) => node.Stage?.Tweens.Kill(node, complete) ?? 0;

    /// <summary>True while a tween runs on the node.</summary>
    public static bool IsTweening(this Node node) => node.Stage?.Tweens.IsTweening(node) ?? false;

    private static Tween Run(Node node, Tween tween)
    {
        var stage = node.Stage;
        if (stage == null || node.IsDestroyed)
        {
            tween.Complete();
            return tween;
        }
        return stage.Tweens.Add(tween);
    }
}

/// <summary>
/// A node with a delay, from <see cref="TweenExtensions.Delay"/>: the tween started from it waits first. The delay is
/// set before the runner's first frame sees the tween, so the start value is read after the wait.
/// </summary>
public readonly struct DelayedTweens
{
    private readonly Node _node;
    private readonly double _seconds;

    internal DelayedTweens(Node node, double seconds)
    {
        _node = node;
        _seconds = seconds;
    }

    /// <summary>See <see cref="TweenExtensions.MoveTo(Node, Vector2, double)"/>.</summary>
    public Tween MoveTo(Vector2 to, double duration) => _node.MoveTo(to, duration).Delay(_seconds);

    /// <summary>See <see cref="TweenExtensions.MoveWorldTo"/>.</summary>
    public Tween MoveWorldTo(Vector2 to, double duration) => _node.MoveWorldTo(to, duration).Delay(_seconds);

    /// <summary>See <see cref="TweenExtensions.ScaleTo(Node, float, double)"/>.</summary>
    public Tween ScaleTo(float scale, double duration) => _node.ScaleTo(scale, duration).Delay(_seconds);

    /// <summary>See <see cref="TweenExtensions.RotateTo"/>.</summary>
    public Tween RotateTo(float degrees, double duration) => _node.RotateTo(degrees, duration).Delay(_seconds);

    /// <summary>See <see cref="TweenExtensions.FadeTo"/>.</summary>
    public Tween FadeTo(float alpha, double duration) => _node.FadeTo(alpha, duration).Delay(_seconds);

    /// <summary>See <see cref="TweenExtensions.TweenNumber"/>.</summary>
    public Tween TweenNumber(double from, double to, double duration, Action<double> step) =>
        _node.TweenNumber(from, to, duration, step).Delay(_seconds);

}
