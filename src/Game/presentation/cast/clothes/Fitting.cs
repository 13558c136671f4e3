/*
 * Assembles one wearable piece from skinned layers cut by `ClothesCut` and small rigid meshes
 * parented to the body's bones. A caller creates a `Fitting`, adds clothes through `Top`,
 * `Bottom`, `Shoes` or `Outfit`, then calls `Finish` to get the object. Those methods choose cuts,
 * colours and measurements, and pass them to `Layer` for cloth that bends or `Detail` for parts
 * that don't. Layers take their bones and bind poses from the body renderer, so that must be set
 * up before any clothes are added.
 */
using Brackwater.Engine.Characters;
using Brackwater.Engine.Rendering;
using H = Brackwater.Engine.Animation.HumanBodyBones;

namespace Brackwater.Game.Cast;

/// <summary>
/// One clothes piece being made for a skinned character: an object beside the body holding
/// one skinned layer per cloth (a top and a skirt, an upper and a sole), plus the stiff details
/// that ride on bones and show and hide with it.
/// </summary>
internal sealed class Fitting
{
    private readonly CharacterLook _look;
    private readonly BodyShape _shape;
    private readonly SkinnedMeshRenderer _body;
    private readonly SceneObject _piece;
    /// <summary>
    /// Details are children of bones, not of the piece, so they are remembered here for `Finish` to
    /// link to it.
    /// </summary>
    private readonly List<SceneObject> _details = new();

    public Fitting(string name, CharacterLook look, BodyShape shape, SkinnedMeshRenderer body)
    {
        _look = look;
        _shape = shape;
        _body = body;
        _piece = new SceneObject(name);
        _piece.Transform.SetParent(body.Transform, false);
    }

    /// <summary>
    /// Makes a new material on each call, even for a repeated key; layers meant to share one must
    /// be handed the same instance, as the dress does.
    /// </summary>
    public Material Cloth(string key, Color color, float smoothness) => new(_look.Name + "/" + key) { Color = color, Smoothness = smoothness };

    public void Top(TopStyle style, Material cloth, string part = "Cloth")
    {
        Layer(part, () => ClothesCut.Top(_shape, style, Name(part)), cloth);
        switch (style)
        {
            case TopStyle.Hoodie:
                Detail(H.UpperChest, "Hood", CharacterMeshes.Ball, cloth, new Vector3(0, 0.12f, -0.085f), new Vector3(0.2f, 0.12f, 0.1f));
                // `OnFront` takes the skin's depth at that height and adds the offset: 0.018 is
                // the hoodie's padding in `ClothesCut`, and the other 0.005 brings the pocket out
                // of the cloth. Change the two paddings together.
                Detail(H.Spine, "Pocket", CharacterMeshes.Cube, Cloth("top dark", Color.Lerp(cloth.Color, Color.Black, 0.2f), 0.15f),
                    OnFront(H.Spine, 0.02f, 0.018f + 0.005f), new Vector3(0.14f, 0.06f, 0.012f));
                break;
            case TopStyle.Shirt:
                Detail(H.UpperChest, "Collar", CharacterMeshes.Flare(0.06f, 0.05f, 0.035f), Cloth("collar", Color.White, 0.2f), new Vector3(0, 0.115f, 0.005f), Vector3.One);
                var buttons = Cloth("buttons", Color.FromHex("#F2F2F2"), 0.2f);
                for (int i = 0; i < 3; i++)
                {
                    // The buttons sit 0.12, 0.06 and 0 above the chest bone. Their 0.014 offset
                    // equals the padding of a shirt in `ClothesCut`, which puts their centres at
                    // the cloth's surface.
                    Detail(H.Chest, "Button" + i, CharacterMeshes.Bead, buttons, OnFront(H.Chest, 0.12f - (i * 0.06f), 0.014f), new Vector3(0.012f));
                }

                break;
            case TopStyle.Tank:
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    Detail(H.UpperChest, s < 0 ? "StrapL" : "StrapR", CharacterMeshes.Cube, cloth, new Vector3(s * 0.065f * _shape.ShoulderScale, 0.09f, 0), new Vector3(0.03f, 0.06f, 0.12f));
                }

                break;
        }
    }

    public void Bottom(BottomStyle style, Material cloth, string part = "Cloth")
    {
        // Skirt numbers are the hem's drop below the hip joint, then its half width and half depth
        // as shares of the hip width. Any style other than skirt or shorts is cut as full-length
        // trousers.
        Layer(part, () => style switch
        {
            BottomStyle.Skirt => ClothesCut.Skirt(_shape, 0.22f, 0.2f, 0.165f, Name(part)),
            BottomStyle.Shorts => ClothesCut.Legs(_shape, full: false, Name(part)),
            _ => ClothesCut.Legs(_shape, full: true, Name(part)),
        }, cloth);
    }

    public void Shoes(ShoeStyle style)
    {
        // Boots change the cut as well as the colours: the uppers gain a shaft and the soles are
        // thicker.
        bool boots = style == ShoeStyle.Boots;

        // A full wardrobe's boots are brown whatever the look's shoe colour, as the rigid ones were.
        var leather = Cloth("shoes " + style, boots && _look.FullWardrobe ? Color.FromHex("#4A3020") : _look.ShoeColor, 0.3f);
        var sole = Cloth("sole", boots ? Color.FromHex("#2A2A2A") : Color.FromHex("#F4F4F4"), 0.2f);
        Layer("Uppers", () => ClothesCut.Uppers(_shape, boots, Name("Uppers")), leather);
        Layer("Soles", () => ClothesCut.Soles(_shape, boots, Name("Soles")), sole);
    }

    public void Outfit(OutfitStyle style)
    {
        switch (style)
        {
            case OutfitStyle.Casual:
                Top(TopStyle.Tee, Cloth("top", _look.TopColor, 0.15f), "Top");
                var casualBottom = _look.IsFemale ? BottomStyle.Skirt : BottomStyle.Shorts;
                // The style's name serves as the part name, so the skirt and the shorts of this
                // outfit get different mesh cache keys. With one fixed name, two looks of equal
                // build and skeleton could be given each other's garment.
                Bottom(casualBottom, Cloth("bottom", _look.BottomColor, 0.15f), casualBottom.ToString());
                break;
            case OutfitStyle.Dress:
                {
                    var dress = Cloth("dress", Color.FromHex("#F7C948"), 0.2f);
                    // Calls `Layer` directly because `Top` has no way to ask for puff sleeves and
                    // would also add the tank's strap details.
                    Layer("Top", () => ClothesCut.Top(_shape, TopStyle.Tank, Name("Top"), puffSleeves: true), dress);
                    Layer("Skirt", () => ClothesCut.Skirt(_shape, 0.3f, 0.23f, 0.19f, Name("Skirt")), dress);
                    break;
                }

            case OutfitStyle.Sport:
                {
                    Top(TopStyle.Tank, Cloth("sport top", Color.FromHex("#E94F4F"), 0.3f), "Top");
                    Bottom(BottomStyle.Shorts, Cloth("sport bottom", Color.FromHex("#F5F5F0"), 0.3f), "Bottom");
                    // The plate's centre stands 0.016 off the skin, 2 mm beyond the tank's padding
                    // of 0.014, so it shows in front of the cloth.
                    Detail(H.Chest, "Number", CharacterMeshes.Cube, Cloth("sport number", Color.White, 0.2f), OnFront(H.Chest, 0.06f, 0.016f), new Vector3(0.08f, 0.08f, 0.01f));
                    break;
                }

            case OutfitStyle.Party:
                {
                    var party = Cloth("party", Color.FromHex("#B04FD6"), 0.75f);
                    Top(TopStyle.Tank, party, "Top");
                    Layer("Skirt", () => ClothesCut.Skirt(_shape, 0.3f, 0.25f, 0.2f, Name("Skirt")), party);
                    float spine = _shape.Y(H.Spine);
                    // A band 4 cm high centred on the spine bone. Its padding of 0.021 just clears
                    // the tank beneath, which stands off by 0.014 plus up to 0.006 where its hem
                    // loosens.
                    Layer("Sash", () => ClothesCut.Band(_shape, spine - 0.02f, spine + 0.02f, 0.021f, Name("Sash")), Cloth("party sash", Color.FromHex("#FFD34D"), 0.8f));
                    break;
                }

            case OutfitStyle.Pajamas:
                {
                    var pj = Cloth("pajamas", Color.FromHex("#9FD3F0"), 0.1f);
                    Top(TopStyle.Shirt, pj, "Top");
                    Bottom(BottomStyle.Trousers, pj, "Bottom");
                    break;
                }
        }
    }

    /// <summary>
    /// Call this after the last detail is added: the list is copied into an array here, so later
    /// details would not be linked. A piece without details gets no `LinkedParts`.
    /// </summary>
    public SceneObject Finish()
    {
        if (_details.Count > 0)
        {
            _piece.AddComponent<LinkedParts>().parts = _details.ToArray();
        }

        return _piece;
    }

    public void Discard() => Objects.Destroy(_piece);

    private string Name(string part) => _look.Name + "/" + _piece.Name + " " + part;

    /// <summary>
    /// A skinned layer of the piece. Its mesh follows from the piece, the part and the body
    /// alone, so people of the same shape wearing the same piece share one.
    /// </summary>
    private void Layer(string part, Func<Mesh> cut, Material material)
    {
        // The key holds the piece, part, build and rest skeleton, but not the style or the numbers
        // inside `cut`. Whatever else changes the geometry, such as boots against other shoes, has
        // to show in the piece or part name, or a mesh of the wrong cut can come back.
        var mesh = CastMeshCache.GetOrBuild(_piece.Name + "_" + part, _look.Build, _shape.Rest, cut);
        var layer = new SceneObject(_piece.Name + "_" + part);
        layer.Transform.SetParent(_piece.Transform, false);
        var r = layer.AddComponent<SkinnedMeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        // The cloth is weighted by the same `BodyShape` rules and bone numbers as the skin, so it
        // must use the body's own bone array and bind poses to move with it.
        r.Bones = _body.Bones;
        r.BindPoses = _body.BindPoses;
        r.RootBone = _body.RootBone;
        r.Outline = _body.Outline;
    }

    /// <summary>A stiff detail on a bone, placed in the bone's rest space, shown and hidden with the piece.</summary>
    private void Detail(H bone, string part, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        // A body may lack this bone; the detail is then left out and the rest of the piece is
        // still made.
        var on = _body.Bones[(int)bone];
        if (on is null)
        {
            return;
        }

        var o = new SceneObject(_piece.Name + "_" + part);
        o.Transform.SetParent(on, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        mr.CastShadows = false;
        _details.Add(o);
    }

    /// <summary>A point on the front of a top's shell, <paramref name="up"/> above a trunk bone, <paramref name="off"/> out from the skin.</summary>
    private Vector3 OnFront(H bone, float up, float off) => new(0f, up, _shape.TrunkRing(_shape.Y(bone) + up).B + off);
}
