/*
 * Builds shapes as trees of small objects that answer how far a point is from their edge. The
 * static factories make the leaves, and the instance methods wrap existing shapes in a new one
 * without changing them. A call to Distance runs down the tree: moving, turning and placing nodes
 * transform the point, while combining nodes merge the distances that come back. Bounds is derived
 * along the same tree. Order matters: Grow or Outline before Place counts in the shape's own
 * units, after it in pixels.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace AppCore.Desktop.Art;

/// <summary>A shape as a signed distance: negative inside, positive outside, in pixels.</summary>
internal abstract class Shape
{
    public abstract float Distance(float x, float y);

    /// <summary>
    /// A box that encloses the inside of the shape. It may be larger than needed but must not cut
    /// the shape off; a soft edge reaching outside the outline needs a margin on top.
    /// </summary>
    public abstract (float X0, float Y0, float X1, float Y1) Bounds { get; }

    public static Shape Circle(float cx, float cy, float r) => new CircleShape(cx, cy, r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry) => new EllipseShape(cx, cy, rx, ry);

    /// <summary>
    /// Takes the top-left corner and full size, and passes on the centre and half sizes that the
    /// distance formula works with.
    /// </summary>
    public static Shape RoundRect(float x, float y, float width, float height, float radius) =>
        new RoundRectShape(x + width / 2, y + height / 2, width / 2, height / 2, radius);

    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    public static Shape Capsule(float x0, float y0, float x1, float y1, float radius) => new CapsuleShape(x0, y0, x1, y1, radius);

    /// <summary>A thick arc of a circle from <paramref name="from"/> to <paramref name="to"/> degrees (0 = right, clockwise on screen).</summary>
    public static Shape Arc(float cx, float cy, float r, float from, float to, float thickness) => new ArcShape(cx, cy, r, from, to, thickness / 2);

    /// <summary>The shape, drawn in a unit box about the origin, placed at (cx, cy) and scaled by <paramref name="size"/> pixels per unit.</summary>
    public Shape Place(float cx, float cy, float size, bool flip = false) => new PlacedShape(this, cx, cy, size, flip);

    public Shape Union(params Shape[] others) => new UnionShape([this, .. others]);

    public Shape Minus(Shape other) => new SubtractShape(this, other);

    public Shape Intersect(Shape other) => new IntersectShape(this, other);

    /// <summary>The band of <paramref name="width"/> pixels centred on the outline.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width / 2);

    /// <summary>The shape grown (positive) or shrunk (negative) by <paramref name="amount"/> pixels.</summary>
    public Shape Grow(float amount) => new GrowShape(this, amount);

    /// <summary>The shape turned by <paramref name="degrees"/> about (cx, cy).</summary>
    public Shape Rotate(float degrees, float cx, float cy) => new RotatedShape(this, degrees, cx, cy);

    /// <summary>The shape moved by (dx, dy).</summary>
    public Shape Move(float dx, float dy) => new MovedShape(this, dx, dy);

    private sealed class CircleShape(float cx, float cy, float r) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var dx = x - cx;
            var dy = y - cy;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }

        public override (float, float, float, float) Bounds => (cx - r, cy - r, cx + r, cy + r);
    }

    private sealed class EllipseShape(float cx, float cy, float rx, float ry) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var nx = (x - cx) / rx;
            var ny = (y - cy) / ry;
            var k = MathF.Sqrt(nx * nx + ny * ny);
            // At the centre the gradient below vanishes and the division would be 0 / 0, so the
            // distance to the nearest edge is returned directly.
            if (k < 1e-6f) return -MathF.Min(rx, ry);
            // First-order distance: the radial excess divided by the gradient's length; exact enough for a smooth edge.
            var gx = nx / rx;
            var gy = ny / ry;
            // For a circle this is exact: with rx = ry = 10 and a point 15 away, k is 1.5 and the
            // gradient's length 0.15, giving 0.5 * 1.5 / 0.15 = 5.
            return (k - 1) * k / MathF.Sqrt(gx * gx + gy * gy);
        }

        public override (float, float, float, float) Bounds => (cx - rx, cy - ry, cx + rx, cy + ry);
    }

    private sealed class RoundRectShape(float cx, float cy, float hw, float hh, float radius) : Shape
    {
        /// <summary>
        /// A radius above half the shorter side is cut to it, so a 40 by 20 box with radius 50 gets
        /// radius 10 and round ends.
        /// </summary>
        private readonly float _r = MathF.Min(radius, MathF.Min(hw, hh));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(float x, float y)
        {
            // Measures against an inner box smaller by the corner radius, then takes the radius
            // off again. With half sizes 20 and 10 and radius 4, a point 25 to the right has qx =
            // 9 and qy = -6, so the distance is 9 - 4 = 5.
            var qx = MathF.Abs(x - cx) - (hw - _r);
            var qy = MathF.Abs(y - cy) - (hh - _r);
            var ox = MathF.Max(qx, 0);
            var oy = MathF.Max(qy, 0);
            // The root covers points outside the inner box and the Min term those inside it; at
            // most one of the two is nonzero.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
        }

        public override (float, float, float, float) Bounds => (cx - hw, cy - hh, cx + hw, cy + hh);
    }

    private sealed class CapsuleShape(float x0, float y0, float x1, float y1, float r) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var px = x - x0;
            var py = y - y0;
            var bx = x1 - x0;
            var by = y1 - y0;
            var lengthSquared = bx * bx + by * by;
            // The nearest point on the segment as a fraction, clamped so that points past an end
            // measure to that end, which rounds it. Equal end points give 0, and the capsule
            // becomes a circle.
            var h = lengthSquared > 0 ? Math.Clamp((px * bx + py * by) / lengthSquared, 0, 1) : 0;
            var dx = px - bx * h;
            var dy = py - by * h;
            return MathF.Sqrt(dx * dx + dy * dy) - r;
        }

        public override (float, float, float, float) Bounds =>
            (MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r);
    }

    private sealed class ArcShape(float cx, float cy, float r, float from, float to, float half) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var dx = x - cx;
            var dy = y - cy;
            var angle = MathF.Atan2(dy, dx) * 180f / MathF.PI;
            var a0 = from;
            var a1 = to;
            // Atan2 gives -180 to 180, so the angle is shifted by whole turns until it lies
            // between from and from + 360. For an arc from 270 to 450, angle 0 becomes 360 and
            // counts as on the arc. An arc across the 0 direction therefore needs an end above its
            // start, such as 450 and not 90.
            var t = angle;
            while (t < a0) t += 360;
            while (t > a0 + 360) t -= 360;
            // Within the sweep the nearest point of the centre line lies on the same ray, so only
            // the radial difference counts.
            if (t <= a1) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - half;
            // Outside the sweep the nearer end point decides, which gives the arc round caps.
            var e0 = End(a0, x, y);
            var e1 = End(a1, x, y);
            return MathF.Min(e0, e1) - half;
        }

        private float End(float degrees, float x, float y)
        {
            var rad = degrees * MathF.PI / 180f;
            var ex = cx + MathF.Cos(rad) * r - x;
            var ey = cy + MathF.Sin(rad) * r - y;
            return MathF.Sqrt(ex * ex + ey * ey);
        }

        /// <summary>
        /// The box of the full circle, whatever the sweep.
        /// </summary>
        public override (float, float, float, float) Bounds => (cx - r - half, cy - r - half, cx + r + half, cy + r + half);
    }

    private sealed class PolygonShape : Shape
    {
        private readonly Vector2[] _points;
        private readonly (float, float, float, float) _bounds;

        public PolygonShape(Vector2[] points)
        {
            // Keeps the array it is given, while the bounds are computed once here, so the points
            // must not change afterwards. At least one point is needed, since Min throws on an
            // empty array.
            _points = points;
            var minX = points.Min(p => p.X);
            var minY = points.Min(p => p.Y);
            var maxX = points.Max(p => p.X);
            var maxY = points.Max(p => p.Y);
            _bounds = (minX, minY, maxX, maxY);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(float x, float y)
        {
            var p = new Vector2(x, y);
            var best = float.MaxValue;
            var inside = false;
            // j trails i by one and starts at the last point, so the outline closes itself without
            // the first point being repeated.
            for (int i = 0, j = _points.Length - 1; i < _points.Length; j = i++)
            {
                var a = _points[j];
                var b = _points[i];
                var e = b - a;
                var w = p - a;
                // The nearest point on the edge, clamped to its ends. Two equal neighbouring
                // points give 0 / 0, and the resulting NaN fails the comparison with best, so that
                // edge is passed over.
                var h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
                var d = (w - e * h).LengthSquared();
                if (d < best) best = d;
                // Even-odd rule: each edge crossed by a ray to the right flips the state. In a
                // square from 0 to 10, the point (5, 5) crosses only the right side and is inside.
                // The first test is true only if the ends lie on different sides of y, so the
                // division never meets a level edge.
                if ((a.Y > y) != (b.Y > y) && x < (b.X - a.X) * (y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            // Squared distances are enough for comparing, so the root is taken once, after the
            // loop.
            var distance = MathF.Sqrt(best);
            return inside ? -distance : distance;
        }

        public override (float, float, float, float) Bounds => _bounds;
    }

    private sealed class UnionShape(Shape[] shapes) : Shape
    {
        /// <summary>
        /// Computed once at construction, so reading the bounds does not walk all the members
        /// again.
        /// </summary>
        private readonly (float, float, float, float) _bounds = (
            shapes.Min(s => s.Bounds.X0), shapes.Min(s => s.Bounds.Y0), shapes.Max(s => s.Bounds.X1), shapes.Max(s => s.Bounds.Y1));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(float x, float y)
        {
            var d = float.MaxValue;
            // A point is inside the union as soon as one member reports a negative distance, and
            // the minimum keeps that sign.
            foreach (var shape in shapes) d = MathF.Min(d, shape.Distance(x, y));
            return d;
        }

        public override (float, float, float, float) Bounds => _bounds;
    }

    private sealed class SubtractShape(Shape a, Shape b) : Shape
    {
        /// <summary>
        /// Negating b's distance swaps its inside and outside. A point 5 deep in a and 2 deep in b
        /// gives max(-5, 2) = 2, so it is cut away.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -b.Distance(x, y));
        /// <summary>
        /// Cutting can only remove area, so the box of a still encloses the result.
        /// </summary>
        public override (float, float, float, float) Bounds => a.Bounds;
    }

    private sealed class IntersectShape(Shape a, Shape b) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
        /// <summary>
        /// The overlap lies within a, so its box is enough. The shape Intersect is called on sets
        /// the box, which is tighter when that is the smaller one.
        /// </summary>
        public override (float, float, float, float) Bounds => a.Bounds;
    }

    private sealed class OutlineShape(Shape shape, float half) : Shape
    {
        /// <summary>
        /// The absolute value measures to the outline from either side. For a width of 4, a point 1
        /// inside gives 1 - 2 = -1 and is on the band, while one 3 inside gives 1 and is not.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => MathF.Abs(shape.Distance(x, y)) - half;

        public override (float, float, float, float) Bounds
        {
            get
            {
                var (x0, y0, x1, y1) = shape.Bounds;
                return (x0 - half, y0 - half, x1 + half, y1 + half);
            }
        }
    }

    private sealed class GrowShape(Shape shape, float amount) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => shape.Distance(x, y) - amount;

        public override (float, float, float, float) Bounds
        {
            get
            {
                var (x0, y0, x1, y1) = shape.Bounds;
                // Only growth widens the box; a shrunken shape keeps the old one, which still
                // encloses it.
                var a = MathF.Max(0, amount);
                return (x0 - a, y0 - a, x1 + a, y1 + a);
            }
        }
    }

    private sealed class RotatedShape(Shape shape, float degrees, float cx, float cy) : Shape
    {
        /// <summary>
        /// The angle is negated because Distance turns the sample point back into the unturned
        /// shape instead of turning the shape. With y pointing down, positive degrees turn
        /// clockwise on screen.
        /// </summary>
        private readonly float _cos = MathF.Cos(-degrees * MathF.PI / 180f);
        private readonly float _sin = MathF.Sin(-degrees * MathF.PI / 180f);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]

        public override float Distance(float x, float y)
        {
            var dx = x - cx;
            var dy = y - cy;
            return shape.Distance(cx + dx * _cos - dy * _sin, cy + dx * _sin + dy * _cos);
        }

        public override (float, float, float, float) Bounds
        {
            get
            {
                var (x0, y0, x1, y1) = shape.Bounds;
                // The farthest corner's distance from the pivot gives a square that holds the box
                // at any angle. A 10 by 10 box turned about its middle gets r = 7.07.
                var r = MathF.Max(MathF.Max(Far(x0, y0), Far(x1, y0)), MathF.Max(Far(x0, y1), Far(x1, y1)));
                return (cx - r, cy - r, cx + r, cy + r);
            }
        }

        private float Far(float x, float y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
    }

    private sealed class PlacedShape(Shape shape, float cx, float cy, float size, bool flip) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y)
        {
            var ux = (x - cx) / size;
            var uy = (y - cy) / size;
            // The point is divided by size to reach the shape's own units, and the answer is
            // multiplied by it to be in pixels again: 0.1 units at size 50 is 5 pixels. Size must
            // be positive, or the sign of the distance would be lost.
            return shape.Distance(ux, flip ? -uy : uy) * size;
        }

        public override (float, float, float, float) Bounds
        {
            get
            {
                var (x0, y0, x1, y1) = shape.Bounds;
                // Flipping mirrors the box top to bottom, so its edges swap roles as well as
                // signs: -0.5 to 0.3 becomes -0.3 to 0.5.
                var top = flip ? -y1 : y0;
                var bottom = flip ? -y0 : y1;
                return (cx + x0 * size, cy + top * size, cx + x1 * size, cy + bottom * size);
            }
        }
    }

    private sealed class MovedShape(Shape shape, float dx, float dy) : Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(float x, float y) => shape.Distance(x - dx, y - dy);

        public override (float, float, float, float) Bounds
        {
            get
            {
                var (x0, y0, x1, y1) = shape.Bounds;
                return (x0 + dx, y0 + dy, x1 + dx, y1 + dy);
            }
        }
    }
}
