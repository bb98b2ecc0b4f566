using System.Collections;
using System.Numerics;
using AppCore.Platform.Input;
using AppCore.Platform.Timing;

namespace AppCore.Platform.Nodes;

/// <summary>
/// One element of a view: a placement (position, scale, rotation) relative to its parent, a size with a pivot, an
/// alpha that multiplies down the tree, visibility, an optional draw-order layer and ordered children.
/// </summary>
/// <remarks>
/// Coordinates are design units with the origin at the centre of the screen, x to the right and y up; rotations are
/// in degrees, counter-clockwise. A node's rectangle is <see cref="Size"/> placed so that <see cref="Pivot"/> (0 to 1
/// on each axis, (0, 0) the bottom-left corner) sits at its position, measured from the parent's origin or, with an
/// <see cref="Anchor"/>, from that point of the parent's rectangle. A node takes part in the game once it hangs
/// under a <see cref="Stage"/>: only then does it start, get frame updates and run timed sequences, and destroying
/// it stops every sequence, timer and tween it owns.
/// </remarks>
public class Node
{
    private readonly List<Node> _children = new();
    private Stage? _stageOfRoot;
    private bool _enabled;
    private bool _awake;
    private bool _started;
    private bool _active = true;
    private Vector2 _size;

    /// <summary>Makes a node named <paramref name="name"/>.</summary>
    public Node(string name = "") => Name = name;

    internal Node(Stage stage, string name) : this(name) => _stageOfRoot = stage;

    /// <summary>The node's name, used by <see cref="Find"/>.</summary>
    public string Name { get; set; }

    /// <summary>An optional tag that <see cref="Stage.FindWithTag(string)"/> looks up ("Popups", "MainCanvas").</summary>
    public string? Tag { get; set; }

    /// <summary>The parent, or none for a root or a detached node.</summary>
    public Node? Parent { get; private set; }

    /// <summary>The children in sibling order; later siblings draw in front of earlier ones on the same layer.</summary>
    public IReadOnlyList<Node> Children => _children;

    /// <summary>
    /// Position of the pivot in the parent's space, counted from the <see cref="Anchor"/> when there is one and from
    /// the parent's origin (its pivot) otherwise.
    /// </summary>
    public Vector2 Position { get; set; }

    /// <summary>
    /// The point of the parent's rectangle (0 to 1 on each axis like <see cref="Pivot"/>; see <see cref="Anchors"/>)
    /// that <see cref="Position"/> is measured from, or none for the parent's origin. Anchored to a corner, a node
    /// keeps its distance to that corner whatever size the parent has.
    /// </summary>
    public Vector2? Anchor { get; set; }

    /// <summary>Where the anchor lies in the parent's space: nothing without an anchor or a parent.</summary>
    public Vector2 AnchorOffset =>
        Anchor is { } anchor && Parent is { } parent ? (anchor - parent.Pivot) * parent.Size : Vector2.Zero;

    /// <summary>The pivot's position in the parent's space counted from the parent's origin: the anchor included.</summary>
    public Vector2 PositionInParent => Position + AnchorOffset;

    /// <summary>Scale on each axis; (1, 1) leaves the node as it is.</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>Width and height of the node's rectangle in its own space.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Parent?.OnChildrenChanged();
        }
    }

    /// <summary>Where the position sits in the rectangle: (0.5, 0.5) the centre, (0, 0) the bottom-left corner.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Opacity from 0 to 1, multiplied into every descendant.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>
    /// The draw-order layer of the node and of the descendants that set none; higher layers draw in front. Without
    /// one the node draws on its parent's layer (0 at the top).
    /// </summary>
    public int? Layer { get; set; }

    /// <summary>
    /// Added to every layer set in the node's subtree, the node's own included, so that a view laid out on the layers
    /// of a scene of its own (seats on 2, cards on 3 ...) draws whole in front of the layer it is shown on.
    /// </summary>
    public int LayerBase { get; set; }

    /// <summary>Whether the node catches the pointer even when nothing handles it, blocking what lies behind it.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>True once <see cref="Destroy"/> has run; a destroyed node is out of every tree for good.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Raised once when the node is destroyed, after its own clean-up.</summary>
    public event Action<Node>? Destroyed;

    /// <summary>Raised when the pointer comes over the node.</summary>
    public event Action<PointerEvent>? PointerEntered;

    /// <summary>Raised when the pointer leaves the node.</summary>
    public event Action<PointerEvent>? PointerExited;

    /// <summary>Raised when a press starts on the node.</summary>
    public event Action<PointerEvent>? PointerPressed;

    /// <summary>Raised when a press that started on the node ends, wherever the pointer is.</summary>
    public event Action<PointerEvent>? PointerReleased;

    /// <summary>Raised when a press starts and ends on the node.</summary>
    public event Action<PointerEvent>? PointerClicked;

    /// <summary>Raised while a press that started on the node moves.</summary>
    public event Action<PointerEvent>? PointerDragged;

    /// <summary>Whether the node shows itself; a hidden node hides its whole subtree.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            if (_active == value) return;
            _active = value;
            RefreshEnabled();
            Parent?.OnChildrenChanged();
        }
    }

    /// <summary>True when the node and all of its ancestors are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var node = this; node != null; node = node.Parent)
                if (!node._active) return false;
            return true;
        }
    }

    /// <summary>True while the node hangs under a stage and is active in the hierarchy.</summary>
    public bool IsEnabled => _enabled;

    /// <summary>The stage the node hangs under, or none.</summary>
    public Stage? Stage
    {
        get
        {
            var node = this;
            while (node.Parent != null) node = node.Parent;
            return node._stageOfRoot;
        }
    }

    /// <summary>The position of this node among its siblings.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>The draw-order layer in force for this node: its own or the nearest ancestor's.</summary>
    public int EffectiveLayer
    {
        get
        {
            int? found = null;
            var lift = 0;
            for (var node = this; node != null; node = node.Parent)
            {
                if (found is null && node.Layer is { } layer) found = layer;
                if (found is not null) lift += node.LayerBase;
            }
            return (found ?? 0) + lift;
        }
    }

    /// <summary>The product of this node's alpha and every ancestor's.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var alpha = 1f;
            for (var node = this; node != null; node = node.Parent) alpha *= node.Alpha;
            return alpha;
        }
    }

    /// <summary>Shows the node (the same as setting <see cref="Active"/>).</summary>
    public void SetActive(bool value) => Active = value;

    /// <summary>Adds <paramref name="child"/> as the last child, taking it from its old parent; returns it.</summary>
    public T AddChild<T>(T child) where T : Node => InsertChild(_children.Count, child);

    /// <summary>Inserts <paramref name="child"/> at <paramref name="index"/> among the children; returns it.</summary>
    public T InsertChild<T>(int index, T child) where T : Node
    {
        if (child.IsDestroyed || IsDestroyed || child == this || IsDescendantOf(child)) return child;
        if (child._stageOfRoot != null) return child;
        if (child.Parent == this)
        {
            var current = _children.IndexOf(child);
            _children.RemoveAt(current);
            _children.Insert(Math.Clamp(index > current ? index - 1 : index, 0, _children.Count), child);
            OnChildrenChanged();
            return child;
        }
        child.Parent?.RemoveChild(child);
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        child.Parent = this;
        child.RefreshEnabled();
        OnChildrenChanged();
        return child;
    }

    /// <summary>Takes <paramref name="child"/> out of this node's children without destroying it.</summary>
    public void RemoveChild(Node child)
    {
        if (child.Parent != this) return;
        _children.Remove(child);
        child.Parent = null;
        child.RefreshEnabled();
        OnChildrenChanged();
    }

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (or detaches it). With <paramref name="keepWorldPlacement"/> it
    /// stays where it is on the screen; otherwise its local placement is kept.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPlacement = false)
    {
        var worldPosition = WorldPosition;
        var worldRotation = WorldRotation;
        var worldScale = WorldScale;
        if (parent == null) Parent?.RemoveChild(this);
        else parent.AddChild(this);
        if (!keepWorldPlacement) return;
        WorldPosition = worldPosition;
        Rotation = worldRotation - (Parent?.WorldRotation ?? 0);
        var parentScale = Parent?.WorldScale ?? Vector2.One;
        Scale = new Vector2(parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                            parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y);
    }

    /// <summary>Moves the node to <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index) => Parent?.InsertChild(index, this);

    /// <summary>Makes the node the last of its siblings, drawn in front of them.</summary>
    public void SetAsLastSibling() => Parent?.InsertChild(Parent._children.Count, this);

    /// <summary>Makes the node the first of its siblings, drawn behind them.</summary>
    public void SetAsFirstSibling() => Parent?.InsertChild(0, this);

    /// <summary>True when <paramref name="ancestor"/> is this node's parent, grandparent and so on.</summary>
    public bool IsDescendantOf(Node ancestor)
    {
        for (var node = Parent; node != null; node = node.Parent)
            if (node == ancestor) return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of child names separated by '/' ("Panel/Title"), or none.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var name in path.Split('/'))
        {
            Node? next = null;
            foreach (var child in node._children)
            {
                if (child.Name != name) continue;
                next = child;
                break;
            }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The first node of type <typeparamref name="T"/> in this subtree, depth first, this node included.</summary>
    public T? FindFirst<T>() where T : class
    {
        if (this is T self) return self;
        foreach (var child in _children)
            if (child.FindFirst<T>() is { } found) return found;
        return null;
    }

    /// <summary>Every node of type <typeparamref name="T"/> in this subtree, depth first, this node included.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        CollectAll(found);
        return found;
    }

    private void CollectAll<T>(List<T> found) where T : class
    {
        if (this is T self) found.Add(self);
        foreach (var child in _children) child.CollectAll(found);
    }

    /// <summary>The transform from this node's space to its parent's.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(PositionInParent);

    /// <summary>The transform from this node's space to the stage's.</summary>
    public Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>The pivot's position in stage space; setting it moves the node there.</summary>
    public Vector2 WorldPosition
    {
        get => Parent == null ? Position : Vector2.Transform(PositionInParent, Parent.WorldMatrix);
        set
        {
            if (Parent == null)
            {
                Position = value;
                return;
            }
            Position = (Matrix3x2.Invert(Parent.WorldMatrix, out var inverse) ? Vector2.Transform(value, inverse) : value) - AnchorOffset;
        }
    }

    /// <summary>The sum of this node's rotation and its ancestors', in degrees.</summary>
    public float WorldRotation => Rotation + (Parent?.WorldRotation ?? 0);

    /// <summary>The product of this node's scale and its ancestors'.</summary>
    public Vector2 WorldScale => Scale * (Parent?.WorldScale ?? Vector2.One);

    /// <summary>The node's rectangle in its own space: left, bottom, width and height.</summary>
    public (float X, float Y, float Width, float Height) LocalRect => (-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>Turns a point of this node's space into stage space.</summary>
    public Vector2 LocalToWorld(Vector2 point) => Vector2.Transform(point, WorldMatrix);

    /// <summary>Turns a point of stage space into this node's space.</summary>
    public Vector2 WorldToLocal(Vector2 point) =>
        Matrix3x2.Invert(WorldMatrix, out var inverse) ? Vector2.Transform(point, inverse) : point;

    /// <summary>True when the stage-space point lies inside the node's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point) => ContainsLocalPoint(WorldToLocal(point));

    internal bool ContainsLocalPoint(Vector2 local)
    {
        var x = local.X + Pivot.X * Size.X;
        var y = local.Y + Pivot.Y * Size.Y;
        return x >= 0 && y >= 0 && x <= Size.X && y <= Size.Y;
    }

    /// <summary>
    /// Starts a timed sequence owned by this node: it stops when the node is destroyed. Returns none, and starts
    /// nothing, when the node does not hang under a stage.
    /// </summary>
    public Sequence? StartSequence(IEnumerator steps)
    {
        return Stage?.Scheduler.Start(steps, this);
    }

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/>, unless the node is destroyed first.</summary>
    public TimerHandle? After(double seconds, Action action) => Stage?.Scheduler.After(seconds, action, this);

    /// <summary>
    /// The game's <typeparamref name="T"/>, from the services of the stage this node hangs under. Throws when the node
    /// is not attached or the service was never registered: both are programming errors, never a reason to skip work.
    /// </summary>
    public T Service<T>() where T : class =>
        (Stage ?? throw new InvalidOperationException(Name + " asked for " + typeof(T).Name + " before it was attached to a stage.")).Services.Get<T>();

    /// <summary>Stops every sequence and timer this node owns.</summary>
    public void StopSequences() => Stage?.Scheduler.CancelAll(this);

    /// <summary>
    /// Destroys the node and its subtree: takes it out of its parent, stops every sequence, timer and tween they own,
    /// and raises <see cref="Destroyed"/> on each. Destroying twice does nothing.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var stage = Stage;
        Parent?.RemoveChild(this);
        DestroyTree(stage);
    }

    private void DestroyTree(Stage? stage)
    {
        IsDestroyed = true;
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].DestroyTree(stage);
        if (stage != null)
        {
            stage.Scheduler.CancelAll(this);
            stage.Tweens.Kill(this);
            stage.Input.Forget(this);
        }
        OnDestroyed();
        Destroyed?.Invoke(this);
        Destroyed = null;
    }

    /// <summary>Runs the first time the node hangs under a stage, before it is enabled.</summary>
    protected virtual void OnAwake() { }

    /// <summary>Runs once, on the first frame after the node was first enabled, before its first frame update.</summary>
    protected virtual void OnStart() { }

    /// <summary>Runs whenever the node becomes enabled: under a stage and active in the hierarchy.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Runs whenever the node stops being enabled.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Runs once when the node is destroyed, after its sequences and tweens were stopped.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>Runs when a child was added, removed or moved among its siblings, shown, hidden or resized.</summary>
    protected virtual void OnChildrenChanged() { }

    /// <summary>Whether the pointer dispatcher should hand pointer events to this node.</summary>
    protected internal virtual bool CatchesPointer =>
        PointerClicked != null || PointerPressed != null || PointerReleased != null || PointerDragged != null ||
        PointerEntered != null || PointerExited != null;

    /// <summary>Called when the pointer comes over the node; raises <see cref="PointerEntered"/>.</summary>
    protected internal virtual void OnPointerEnter(PointerEvent e) => PointerEntered?.Invoke(e);

    /// <summary>Called when the pointer leaves the node; raises <see cref="PointerExited"/>.</summary>
    protected internal virtual void OnPointerExit(PointerEvent e) => PointerExited?.Invoke(e);

    /// <summary>Called when a press starts on the node; raises <see cref="PointerPressed"/>.</summary>
    protected internal virtual void OnPointerDown(PointerEvent e) => PointerPressed?.Invoke(e);

    /// <summary>Called when a press that started on the node ends; raises <see cref="PointerReleased"/>.</summary>
    protected internal virtual void OnPointerUp(PointerEvent e) => PointerReleased?.Invoke(e);

    /// <summary>Called when a press starts and ends on the node; raises <see cref="PointerClicked"/>.</summary>
    protected internal virtual void OnPointerClick(PointerEvent e) => PointerClicked?.Invoke(e);

    /// <summary>Called while a press that started on the node moves; raises <see cref="PointerDragged"/>.</summary>
    protected internal virtual void OnPointerDrag(PointerEvent e) => PointerDragged?.Invoke(e);

    /// <summary>Extra scale the renderer and the pointer apply on top of <see cref="Scale"/>, for press feedback.</summary>
    protected internal virtual float VisualScale => 1f;

    internal void RunStart()
    {
        if (_started || IsDestroyed) return;
        _started = true;
        OnStart();
    }

    internal void EnableAsRoot() => RefreshEnabled();

    private void RefreshEnabled()
    {
        var stage = Stage;
        RefreshEnabled(stage, stage != null && (Parent?.ActiveInHierarchy ?? true));
    }

    private void RefreshEnabled(Stage? stage, bool parentEnabled)
    {
        if (IsDestroyed) return;
        var enabled = parentEnabled && _active && stage != null;
        if (stage != null && !_awake)
        {
            _awake = true;
            OnAwake();
            // Awake may have built children or hidden the node itself.
            enabled = parentEnabled && _active && Stage != null;
        }
        if (enabled != _enabled)
        {
            _enabled = enabled;
            if (enabled)
            {
                if (this is IFrameUpdate updatable) stage!.RegisterUpdate(updatable);
                if (!_started) stage!.QueueStart(this);
                OnEnabled();
            }
            else
            {
                if (this is IFrameUpdate updatable) (stage ?? _lastStage)?.UnregisterUpdate(updatable);
                OnDisabled();
            }
        }
        _lastStage = stage;
        for (var i = 0; i < _children.Count; i++) _children[i].RefreshEnabled(stage, enabled);
    }

    private Stage? _lastStage;
}

/// <summary>A node that wants a call every frame while it is enabled.</summary>
public interface IFrameUpdate
{
    /// <summary>Called once per frame, after the tweens, with the frame's elapsed seconds.</summary>
    void FrameUpdate(float deltaTime);
}
