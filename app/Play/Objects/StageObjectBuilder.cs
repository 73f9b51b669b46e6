/*
 * Turns a parsed object kind or player description into a tree of game objects when a registered
 * template is asked for. For a kind, the root's body and colliders come first, then the looks and
 * the gimmick's spring and part, and last the components that need references to all of these. Two
 * lists gather colliders along the way, solid ones apart from sensors, and are handed to
 * StageObject once full. A ghost takes the same path through the looks but gets no physics and no
 * components beyond its renderers. The character has its own, shorter path and shares only the
 * portrait with the kinds.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Tweening;

namespace App.Play.Objects;

/// <summary>Builds the object tree of a kind: body, colliders, look, gimmick part and animation, or its ghost.</summary>
internal static class StageObjectBuilder
{
    // The portrait's round body spans 180 of its 256 pixels and sits 24 pixels below the picture's centre.
    private const float PortraitBodyFraction = 180f / 256f;
    private const float PortraitBodyDrop = 24f / 256f;

    /// <summary>
    /// Anything that adds a collider has to run before StageObject is attached, because the lists
    /// are copied into arrays there. The ghost flag also reaches AddLook, which fades the colours
    /// and drops the shadows.
    /// </summary>
    public static GameObject Build(StageObjectKind kind, bool ghost)
    {
        // The id is padded to four digits, so kind 7 becomes obj_0007, or hint_0007 as a ghost.
        var name = ghost ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"hint_{kind.Id:D4}") : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"obj_{kind.Id:D4}");
        var root = new GameObject(name);
        Rigidbody2D? body = null;
        var colliders = new List<Collider2D>();
        var sensors = new List<Collider2D>();
        if (!ghost)
        {
            body = AddBody(root, kind.Body);
            AddColliders(root, kind.Colliders, colliders);
            if (kind.Sensors.Length > 0)
            {
                // Sensors sit on a child of their own and go into a separate list.
                // StageObject.SetTrriger walks only the main list, so starting play makes the
                // solid colliders push again and leaves these as triggers.
                var sensor = new GameObject("Sensor", root.Transform);
                AddColliders(sensor, kind.Sensors, sensors);
                foreach (var s in sensors)
                {
                    s.IsTrigger = true;
                }
            }
        }

        AddLook(root, "Look", kind.Look, ghost, ObjectSortingOrder(ghost));

        Transform? partTransform = null;
        Rigidbody2D? partBody = null;
        Transform? springTransform = null;
        if (kind.Gimmick is { } g)
        {
            if (g.Spring is { } spring)
            {
                // The spring is mounted before the part, so when both have a mount it is the
                // spring's that places the shared Mount child.
                var mount = Mount(root.Transform, spring);
                var s = new GameObject(spring.Name, mount);
                s.Transform.LocalPosition = Vec3(spring.Position);
                // One step behind the object's own look, while the part below is drawn one step in
                // front of it; each shape's own order is added on top.
                AddLook(s, "Look", spring.Look, ghost, ObjectSortingOrder(ghost) - 1);
                springTransform = s.Transform;
                if (ghost)
                {
                    // A ghost never pops: show the spring folded, as the real one rests.
                    s.Transform.LocalScale = new Vector3(1f, 0f, 1f);
                }
            }

            if (g.Part is { } part)
            {
                var mount = Mount(root.Transform, part);
                var p = new GameObject(part.Name, mount);
                p.Transform.LocalPosition = Vec3(part.Position);
                if (!ghost)
                {
                    partBody = AddBody(p, part.Body ?? new BodySpec());
                    // The part's colliders join the root's list, so StageObject enables them,
                    // makes them triggers and tests them for overlap together with the frame's.
                    AddColliders(p, part.Colliders, colliders);
                }

                AddLook(p, "Look", part.Look, ghost, ObjectSortingOrder(ghost) + 1);
                partTransform = p.Transform;
            }
        }

        if (ghost)
        {
            // From here on everything needs the body or the colliders, which a ghost lacks; what
            // it returns is shapes only.
            return root;
        }

        if (kind.Role == "start")
        {
            // The marker's radius is fixed at 0.25, not read from the player's description.
            AddPortrait(root, 0.25f, 1f, "Character/chara_0001", true);
            root.AddComponent<Player>(p =>
            {
                p.IsMarker = true;
                p.Rigidbody = body;
                p.PlayerSprite = root.GetComponentInChildren<SpriteRenderer>(true);
            });
        }

        var icon = StageObjectTemplates.GetIconPath(kind.Id);
        root.AddComponent<StageObject>(o =>
        {
            o.Id = kind.Id;
            o.Rigidbody = body;
            // Set explicitly even when empty: a list left unset makes StageObject collect every
            // collider below it on waking, sensors included, and play would then turn those solid.
            o.Colliders = [.. colliders];
            o.Sensors = [.. sensors];
            // The icon is registered separately, by the catalog, and a kind without a picture gets
            // none; the check leaves Icon null in that case.
            o.Icon = Resources.Exists(icon) ? Resources.Load<Sprite>(icon) : null;
            o.IsKinematic = kind.IsKinematic;
            o.RotationType = kind.Rotate;
        });

        if (kind.Role == "goal")
        {
            root.AddComponent<Goal>();
        }

        if (kind.Gimmick is { } gimmick)
        {
            var animator = root.AddComponent<Animator>(a => a.Controller = BuildController(kind, gimmick));
            // Sound events in the clips name a method of AnimationHandler, so the handler goes on
            // the same object as the Animator.
            root.AddComponent<AnimationHandler>();
            AddGimmick(root, gimmick.Type, partTransform, partBody, springTransform, animator);
        }

        return root;
    }

    public static GameObject BuildPlayer(PlayerSpec desc)
    {
        var root = new GameObject("Player");
        var body = root.AddComponent<Rigidbody2D>(rb =>
        {
            rb.BodyType = RigidbodyType2D.Kinematic;
            rb.Mass = desc.Mass;
            rb.LinearDrag = desc.LinearDrag;
            rb.AngularDrag = desc.AngularDrag;
        });
        root.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = desc.Radius;
            c.Friction = desc.Friction;
            c.Bounciness = desc.Bounce;
        });
        // The same radius sizes the collider and the picture, so changing it in the description
        // keeps the two in step; PictureScale alters the picture alone.
        var sprite = AddPortrait(root, desc.Radius, desc.PictureScale, desc.DefaultIcon, false);
        root.AddComponent<Player>(p =>
        {
            p.Rigidbody = body;
            p.PlayerSprite = sprite;
        });
        return root;
    }

    private static int ObjectSortingOrder(bool ghost) => ghost ? StageObjectTemplates.HintSortingOrder : StageObjectTemplates.ObjectSortingOrder;

    private static SpriteRenderer AddPortrait(GameObject root, float radius, float pictureScale, string icon, bool marker)
    {
        // Scales the picture so that its round body, not its full width, spans the diameter.
        // Radius 0.25 at picture scale 1 gives 0.5 / 0.703 = 0.711, and the picture is then raised
        // by 0.094 * 0.711 = 0.067 to bring the body's centre onto the root.
        var scale = 2f * radius / PortraitBodyFraction * pictureScale;
        var go = new GameObject("Picture", root.Transform);
        go.Transform.LocalPosition = new Vector3(0f, PortraitBodyDrop * scale, 0f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.SortingOrder = StageObjectTemplates.PlayerSortingOrder;
            r.Sprite = Resources.Load<Sprite>(icon);
            if (marker)
            {
                // The editor's start marker stands for the character without being it.
                r.Color = Color.White.WithAlpha(0.85f);
            }
        });
    }

    /// <summary>
    /// Returns the parent for a spring or part. A zero mount means the root itself; otherwise one
    /// Mount child serves the whole object: the first caller creates and places it, and a later one
    /// gets it where it already stands. Animating that child therefore moves everything hung on it.
    /// </summary>
    private static Transform Mount(Transform root, PartSpec part)
    {
        var at = Vec3(part.Mount);
        if (at == Vector3.Zero)
        {
            return root;
        }

        var existing = root.Find("Mount");
        if (existing is not null)
        {
            return existing;
        }

        var mount = new GameObject("Mount", root);
        mount.Transform.LocalPosition = at;
        return mount.Transform;
    }

    private static void AddGimmick(GameObject root, GimmickType type, Transform? part, Rigidbody2D? partBody, Transform? spring, Animator animator)
    {
        // Each behaviour takes only the references it uses: the spring goes to SurprisedBox alone,
        // and the Spring type takes neither part nor spring. A type without a case throws when the
        // object is built, not when its file is read.
        Gimmick gimmick = type switch
        {
            GimmickType.Balloon => root.AddComponent<Balloon>(b =>
            {
                b.BalloonTransform = part;
                b.BalloonRigidBody = partBody;
            }),
            GimmickType.DropBall => root.AddComponent<DropBall>(b =>
            {
                b.BallTransform = part;
                b.BallRigidBody = partBody;
            }),
            GimmickType.RotateBoard => root.AddComponent<RotateBoard>(b =>
            {
                b.BoardTransform = part;
                b.BoardRigidbody = partBody;
            }),
            GimmickType.SurprisedBox => root.AddComponent<SurprisedBox>(b =>
            {
                b.SurpriseTransform = part;
                b.SurpriseRigidBody = partBody;
                b.SpringTransform = spring;
            }),
            GimmickType.Spring => root.AddComponent<Spring>(),
            _ => throw new InvalidOperationException("gimmick type " + type + " has no behaviour"),
        };
        gimmick.Animator = animator;
        if (part is not null)
        {
            // Links the moving part back to its behaviour, which is why it is added only after the
            // switch has created the gimmick.
            part.GameObject.AddComponent<GimmickPart>(p => p.Owner = gimmick);
        }
    }

    /// <summary>
    /// Both states are added even if the kind describes neither clip: a missing idle becomes a
    /// looping default clip, a missing action a default one as ClipSpec sets it.
    /// </summary>
    private static AnimatorController BuildController(StageObjectKind kind, GimmickSpec g)
    {
        var controller = new AnimatorController(kind.Name);
        controller.AddState(GimmickAnimationName.Idle, BuildClip(GimmickAnimationName.Idle, g.Idle ?? new ClipSpec { Loop = true }));
        controller.AddState(GimmickAnimationName.Action, BuildClip(GimmickAnimationName.Action, g.Action ?? new ClipSpec()));
        return controller;
    }

    private static AnimationClip BuildClip(string name, ClipSpec desc)
    {
        // The length is held at 0.01 or more, so a clip described with length 0 still has a
        // duration.
        var clip = new AnimationClip(name, MathF.Max(desc.Length, 0.01f), desc.Loop);
        foreach (var t in desc.Tracks)
        {
            // One easing applies to every key of the track; a missing or unknown name falls back
            // to linear.
            var ease = Enum.TryParse<Ease>(t.Ease, out var e) ? e : Ease.Linear;
            switch (t.Property)
            {
                case "position":
                    // A key is time, x, y: 0.5, 1, 2 puts the target at (1, 2, 0) at time 0.5.
                    // Rotation keys hold only time and angle. A key with too few numbers fails on
                    // the index.
                    clip.AddPosition(t.Path, [.. t.Keys.Select(k => new Keyframe<Vector3>(k[0], new Vector3(k[1], k[2], 0f), ease))]);
                    break;
                case "rotation":
                    clip.AddRotationZ(t.Path, [.. t.Keys.Select(k => new Keyframe<float>(k[0], k[1], ease))]);
                    break;
                // Any property name other than the two above is read as scale, with z kept at 1.
                default:
                    clip.AddScale(t.Path, [.. t.Keys.Select(k => new Keyframe<Vector3>(k[0], new Vector3(k[1], k[2], 1f), ease))]);
                    break;
            }
        }

        foreach (var se in desc.Se)
        {
            // Each entry is a time and a number passed to PlaySe; the cast drops any fraction.
            clip.AddEvent(se[0], nameof(AnimationHandler.PlaySe), (int)se[1]);
        }

        return clip;
    }

    private static Rigidbody2D AddBody(GameObject go, BodySpec desc) =>
        go.AddComponent<Rigidbody2D>(rb =>
        {
            // Bodies start kinematic so that nothing falls while the board is being laid out.
            // StageObject.OnPlay makes the root's body dynamic unless the kind is kinematic; it
            // does not touch a part's body.
            rb.BodyType = RigidbodyType2D.Kinematic;
            rb.Mass = desc.Mass;
            rb.GravityScale = desc.GravityScale;
            rb.LinearDrag = desc.LinearDrag;
            rb.AngularDrag = desc.AngularDrag;
            rb.FreezeRotation = desc.FreezeRotation;
        });

    private static void AddColliders(GameObject go, ShapeSpec[] shapes, List<Collider2D> into)
    {
        foreach (var s in shapes)
        {
            switch (s.Shape)
            {
                case "circle":
                    into.Add(Material(go.AddComponent<CircleCollider2D>(c =>
                    {
                        // The circle fits inside the smaller side: a size of 1 by 0.6 gives radius
                        // 0.3.
                        c.Radius = MathF.Min(s.SizeVector.X, s.SizeVector.Y) * 0.5f;
                        c.Offset = s.OffsetVector;
                    }), s));
                    break;
                case "polygon":
                    var pts = s.PointVectors();
                    into.Add(Material(go.AddComponent<PolygonCollider2D>(c =>
                    {
                        c.Points = pts;
                        c.Offset = s.OffsetVector;
                    }), s));
                    break;
                case "arc":
                    // An arc becomes several polygon colliders on the same object, each with the
                    // full material and its own entry in the list.
                    foreach (var piece in s.ArcPieces())
                    {
                        into.Add(Material(go.AddComponent<PolygonCollider2D>(c => c.Points = piece), s));
                    }

                    break;
                // Everything else collides as a plain box, including "rounded", whose corners are
                // round only in the look.
                default:
                    into.Add(Material(go.AddComponent<BoxCollider2D>(c =>
                    {
                        c.Size = s.SizeVector;
                        c.Offset = s.OffsetVector;
                    }), s));
                    break;
            }
        }
    }

    /// <summary>
    /// Returns the collider it was given so that the call can be wrapped straight into the list's
    /// Add.
    /// </summary>
    private static Collider2D Material(Collider2D c, ShapeSpec s)
    {
        c.Friction = s.Friction;
        c.Bounciness = s.Bounce;
        c.Density = s.Density;
        return c;
    }

    /// <summary>The look under its own child, so animations can squash it without touching the body.</summary>
    private static void AddLook(GameObject owner, string name, ShapeSpec[] shapes, bool ghost, int order)
    {
        if (shapes.Length == 0)
        {
            return;
        }

        var look = new GameObject(name, owner.Transform);
        foreach (var s in shapes)
        {
            var fill = s.FillColor;
            var outline = s.OutlineColor;
            if (ghost)
            {
                // The fill moves 35% towards white, so a channel at 0.4 becomes 0.61; its alpha is
                // then set from the original fill, not from the mix.
                fill = Color.Lerp(fill, Color.White, 0.35f).WithAlpha(fill.A * StageObjectTemplates.GhostAlpha);
                outline = outline.WithAlpha(outline.A * StageObjectTemplates.GhostAlpha);
            }

            // An arc is drawn as several polylines, so it cannot share the single renderer set up
            // below.
            if (s.Shape == "arc")
            {
                AddArc(look, s, fill, outline, ghost, order);
                continue;
            }

            look.AddComponent<ShapeRenderer>(r =>
            {
                r.SortingOrder = order + s.Order;
                r.Color = fill;
                r.OutlineColor = outline;
                r.OutlineWidth = 0.04f;
                r.Shadow = s.Shadow && !ghost;
                r.Offset = s.OffsetVector;
                r.Size = s.SizeVector;
                switch (s.Shape)
                {
                    case "circle":
                        r.Shape = ShapeKind.Circle;
                        break;
                    case "polygon":
                        r.Shape = ShapeKind.Polygon;
                        r.Points = s.PointVectors();
                        break;
                    case "rounded":
                        r.Shape = ShapeKind.RoundedRectangle;
                        r.CornerRadius = s.Radius;
                        break;
                    default:
                        r.Shape = ShapeKind.Rectangle;
                        break;
                }
            });
        }
    }

    private static void AddArc(GameObject look, ShapeSpec s, Color fill, Color outline, bool ghost, int order)
    {
        // Two line pieces per segment and at least two in all: 4 segments give 8 pieces and 9
        // points. The loop includes both ends, so from 0 to 180 the points lie 22.5 apart.
        var n = Math.Max(1, s.Segments) * 2;
        var line = new Vector2[n + 1];
        for (var i = 0; i <= n; i++)
        {
            var a = s.From + ((s.To - s.From) * i / n);
            line[i] = s.OffsetVector + (Mathf.Rotate(Vector2.UnitX, a) * s.Radius);
        }

        if (s.Shadow && !ghost)
        {
            var shadow = new Vector2[line.Length];
            for (var i = 0; i < line.Length; i++)
            {
                shadow[i] = line[i] + new Vector2(0.06f, -0.08f);
            }

            // Added before the outline and fill. All three share one sorting order, so only the
            // order in which they are added sets them apart.
            AddLine(look, shadow, s.Thickness, new Color(0f, 0f, 0f, 0.18f), order + s.Order);
        }

        // The outline is the same line drawn 0.08 wider, which leaves 0.04 showing on each side of
        // the fill, the outline width other shapes use.
        AddLine(look, line, s.Thickness + 0.08f, outline, order + s.Order);
        AddLine(look, line, s.Thickness, fill, order + s.Order);
    }

    private static void AddLine(GameObject look, Vector2[] points, float width, Color color, int order) =>
        look.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = ShapeKind.Polyline;
            r.Points = points;
            r.LineWidth = width;
            r.Color = color;
            r.SortingOrder = order;
        });

    /// <summary>
    /// Missing numbers count as 0, so an empty array gives the zero vector, which Mount takes as no
    /// mount.
    /// </summary>
    private static Vector3 Vec3(float[] v) => new(v.Length > 0 ? v[0] : 0f, v.Length > 1 ? v[1] : 0f, 0f);
}
