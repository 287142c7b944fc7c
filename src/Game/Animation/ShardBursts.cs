using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Animation;

/// <summary>
/// Bursts of small squares where blocks break: they fly out, fall and fade within <see cref="lifetime"/> seconds
/// of game time. The pieces are a fixed pool, the sprites under this object, made with the scene; a burst takes
/// the pool's oldest pieces, so a busy field never makes more and never allocates. Directions come from a
/// generator of its own, so the match's shared random draws stay as they were.
/// </summary>
public sealed class ShardBursts : Component
{
    private struct Piece
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Spin;
        public Color Color;
        public bool Live;
    }

    public int piecesPerBurst = 10;
    public float lifetime = 0.4f;
    /// <summary>Launch speed, world units a second, and the pull of gravity on the pieces.</summary>
    public float speed = 3.2f;
    public float gravity = 12f;

    private Piece[] pieces = [];
    private SpriteRenderer[] sprites = [];
    private int next;
    private uint seed = 0x9E3779B9u;

    /// <summary>Pieces flying now.</summary>
    public int LivePieces { get; private set; }

    /// <summary>Pieces in the pool.</summary>
    public int PoolSize => pieces.Length;

    protected override void OnCreate()
    {
        var found = new List<SpriteRenderer>();
        var transform = Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var sprite = transform.GetChild(i).SceneObject.GetComponent<SpriteRenderer>();
            if (sprite != null)
            {
                sprite.Color = Color.Clear;
                found.Add(sprite);
            }
        }
        sprites = found.ToArray();
        pieces = new Piece[sprites.Length];
    }

    /// <summary>A burst of pieces in the colour, from the point (world units).</summary>
    public void Burst(Vector2 at, Color color)
    {
        if (pieces.Length == 0)
            return;
        for (var k = 0; k < piecesPerBurst; k++)
        {
            ref var piece = ref pieces[next];
            if (!piece.Live)
                LivePieces++;
            // Out all round, a little more upwards, so they rise before they fall.
            var angle = (k + Next()) * (2f * MathF.PI / piecesPerBurst);
            var (sin, cos) = MathF.SinCos(angle);
            var kick = speed * (0.6f + 0.6f * Next());
            piece = new Piece
            {
                Position = at + new Vector2(cos, sin) * 0.15f,
                Velocity = new Vector2(cos * kick, sin * kick + speed * 0.5f),
                Spin = (Next() - 0.5f) * 720f,
                Color = color,
                Live = true,
            };
            next = (next + 1) % pieces.Length;
        }
    }

    protected override void OnFrame()
    {
        // Game time: a pause holds the pieces where they are.
        var dt = Time.DeltaTime;
        if (LivePieces == 0 || !(dt > 0f))
            return;
        for (var i = 0; i < pieces.Length; i++)
        {
            ref var piece = ref pieces[i];
            if (!piece.Live)
                continue;
            var transform = sprites[i].Transform;
            piece.Age += dt;
            if (piece.Age >= lifetime)
            {
                piece.Live = false;
                LivePieces--;
                sprites[i].Color = Color.Clear;
                continue;
            }
            piece.Velocity.Y -= gravity * dt;
            piece.Position += piece.Velocity * dt;
            var t = piece.Age / lifetime;
            transform.LocalPosition = new Vector3(piece.Position, 0f);
            transform.LocalRotation += piece.Spin * dt;
            var scale = 1f - 0.5f * t;
            transform.LocalScale = new Vector3(scale, scale, 1f);
            sprites[i].Color = piece.Color.WithAlpha(piece.Color.A * (1f - t * t));
        }
    }

    // 0..1 from a xorshift of its own.
    private float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }
}
