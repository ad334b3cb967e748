using Raylib_cs;

namespace Chiselwork.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    // How far along the light a moving caster's shadow is followed to see whether it lands in view.
    private const float ShadowReachAlongLight = 30f;
    // Copying this many texels of depth costs the drawing thread about what one triangle drawn
    // again does (software OpenGL: well under a nanosecond a texel copied, tens of nanoseconds a
    // triangle set up): where the still casters reaching into a place have fewer triangles than
    // that, the working map is mended there by drawing them again instead of by a copy.
    private const int TexelsPerTriangle = 120;

    // Room in the lists of casters for a wall's worth from the start: a list that grows mid-level
    // (the kept depth's casters as more pieces settle) allocates in play.
    private const int CasterRoom = 2048;

    private readonly ShadowMap _shadowMap = new();
    private readonly ShadowMap _stillShadowMap = new();
    private readonly ShadowCasterTracker _casterTracker = new();
    private readonly DrawBatcher _shadowPass = new();
    private readonly InstanceBuffer _shadowInstances = new();
    private readonly InstanceBuffer _stillShadowInstances = new();
    private readonly List<Frustum> _viewFrusta = new();
    // Numbers that change with the cameras' views (what is in sight) and with the light's (boxes in its space).
    private readonly List<Matrix4x4> _sightViews = new(8);
    private int _sightStamp;
    private int _lightStamp;
    private Matrix4x4 _lightView;
    private readonly LightBox _lightBox = new();
    private uint _shadowTexture;
    // Where the working map (kept depth plus what moves) differs from the kept one.
    private readonly ShadowMapAreas _workStale = new();
    // Where this frame's redraw of the kept depth goes.
    private readonly ShadowMapAreas _changed = new();
    // The kept depth's casters as of its last redraw, with their areas of the map and their triangles.
    private readonly List<ShadowCaster> _kept = new(CasterRoom);
    private readonly List<ShadowMapArea> _stillAreas = new(CasterRoom);
    private readonly List<int> _stillTriangles = new(CasterRoom);
    // Casters to draw again in a pass, each once however many areas it reaches into.
    private readonly List<ShadowCaster> _redrawn = new(CasterRoom);
    private int[] _redrawnStamp = new int[1024];
    private int _stamp;
    // Where this frame's working map is mended by drawing instead of by a copy.
    private readonly ShadowMapAreas _mendByDrawing = new();
    private readonly MergedDepthBatch _mergedDepth = new();
    private readonly ClosedSurfaces _closedSurfaces = new();
    private readonly ShadowShapes _shadowShapes = new();
    private readonly List<ShadowCaster> _openMerged = new(CasterRoom);
    private readonly List<ShadowCaster> _unmerged = new(CasterRoom);
    private readonly List<ShadowCaster> _movingSeen = new(CasterRoom);
    private readonly List<LightSpaceBox> _movingInSight = new(CasterRoom);
    // The framebuffer the frame draws into, gone back to after each depth pass.
    private uint _frameTarget;
    private bool _haveStillMap;
    private int _lightViewProjLocation = -2;
    private ShadowPassCounts _shadowCounts;

    /// <summary>What the light's depth passes drew since the start (for benchmarks and statistics).</summary>
    public ShadowPassCounts ShadowCounts => _shadowCounts;

    /// <summary>
    /// Brings the light's depth map up to date: the still casters' depth is kept from frame to frame
    /// and drawn again only where one of them moved, went or joined (all of it when the light's box
    /// must change); a second map holds it with the moving casters drawn over it, and only what
    /// differs between the two is copied back each frame. False when there is nothing to shadow.
    /// </summary>
    private bool RenderShadowMap(RenderRegistry registry)
    {
        if (_shadowStrength <= 0f || !_shadowMap.Valid || !_stillShadowMap.Valid || !_depth.Valid)
        {
            _haveStillMap = false;
            _lightBox.Forget();
            return false;
        }
        _frameTarget = Rlgl.GetActiveFramebuffer();
        _closedSurfaces.BeginFrame();
        _shadowShapes.BeginFrame();
        var view = LightSpace.View(_lightDir);
        bool lightMoved = view != _lightView;
        // A box in the old light's space says nothing of the new one's.
        if (lightMoved) { _lightStamp++; _lightBox.Forget(); }
        _lightView = view;
        CollectViewFrusta();

        // The box holds every still caster, and those moving ones in sight that reach over them
        // (a sculpture turning, the tools at work); it reaches back to the farthest receiver. Pieces
        // flying clear of the still ones would only make it grow and shrink as they go (each new box
        // redraws all the kept depth), and the shadows they lose fall where only other pieces in
        // flight could take them. Depth clamping keeps anything nearer the light than the box casting.
        _casterTracker.BeginFrame();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float receiverMinZ = float.MaxValue;
        _movingInSight.Clear();
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            // A renderer kept out of drawing is, to the tracker, a caster that went away.
            if (renderers[i] is not MeshRenderer mr || mr.forceRenderingOff) continue;
            var mat = mr.GetSharedMaterial(0);
            if (mat is not null && (mat.isTransparent || mat.shader == ShaderKind.Unlit)) continue;
            var s = _states.For(i, mr);
            if (!s.UpdateShape(mr)) continue;
            var bounds = s.Bounds;
            if (s.SightStamp != _sightStamp) { s.InSight = InSight(bounds); s.SightStamp = _sightStamp; }
            // Only what is in sight needs its shadows: a piece fallen out of view must not stretch the box.
            bool receives = mr.receiveShadows && s.InSight;
            // The depth needs only the shape: a simpler mesh of it where the mesh has one.
            GpuMesh? gpu = mr.castShadows ? s.ResolveShadowGpu(_meshes) : null;
            if (!receives && gpu is null) continue;
            if (s.LightStamp != _lightStamp)
            {
                s.LightMin = new Vector3(float.MaxValue);
                s.LightMax = new Vector3(float.MinValue);
                LightSpace.Encapsulate(ref s.LightMin, ref s.LightMax, bounds, view);
                s.LightStamp = _lightStamp;
            }
            var lo = s.LightMin;
            var hi = s.LightMax;
            if (gpu is null) { receiverMinZ = MathF.Min(receiverMinZ, lo.Z); continue; }
            if (_casterTracker.Observe(mr, ref s.CasterHandle, gpu, s.Model, bounds))
            {
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
                if (receives) receiverMinZ = MathF.Min(receiverMinZ, lo.Z);
            }
            else if (receives || s.InSight) _movingInSight.Add(new LightSpaceBox(lo, hi, receives));
        }
        LightSpace.WidenByMoving(ref min, ref max, ref receiverMinZ, _movingInSight);
        if (min.X > max.X)
        {
            _casterTracker.Resolve(forceRebuild: false);
            _haveStillMap = false;
            _lightBox.Forget();
            return false;
        }
        bool refit = FitLightBox(min, max, receiverMinZ, view);
        bool rebuild = _casterTracker.Resolve(forceRebuild: lightMoved || refit || !_haveStillMap);
        var still = _casterTracker.Still;
        var moving = MovingThatCanBeSeen(_casterTracker.Moving);
        if (rebuild)
        {
            _changed.Clear();
            if (_casterTracker.RedrawWhole) { _changed.SetWhole(); _shadowCounts.WholeForTheBox++; }
            else AddAreas(_changed, _casterTracker.Changed);
            // Past about half the map, one whole redraw costs less than sorting out what touches the areas.
            if (!_changed.IsWhole && _changed.Texels * 2 > ShadowMapArea.Whole.Texels) _changed.SetWhole();
            NoteKept(still);
            RedrawKeptDepth(still);
            _workStale.Add(_changed);
            _haveStillMap = true;
        }
        if (moving.Count == 0) _shadowTexture = _stillShadowMap.DepthTexture;
        else
        {
            _shadowCounts.MovingFrames++;
            _shadowCounts.MovingCasters += moving.Count;
            MendWorkingMap();
            _redrawn.AddRange(moving);
            DrawCasterDepth(_redrawn, _shadowInstances);
            ShadowMap.End(_frameTarget);
            _workStale.Clear();
            for (int i = 0; i < moving.Count; i++) _workStale.Add(AreaOf(moving[i].Bounds));
            _shadowTexture = _shadowMap.DepthTexture;
        }
        return true;
    }

    /// <summary>
    /// The moving casters whose shadow may fall where a camera looks: a piece dropping out of view
    /// below casts further down still, and drawing it would only cost. Nor can one cast anything
    /// that lies beside the light's box (its depth falls off the map) or beyond its far end (behind
    /// every receiver).
    /// </summary>
    private List<ShadowCaster> MovingThatCanBeSeen(List<ShadowCaster> moving)
    {
        _movingSeen.Clear();
        var reach = _lightDir * ShadowReachAlongLight;
        var boxMin = _lightBox.Min;
        var boxMax = _lightBox.Max;
        for (int i = 0; i < moving.Count; i++)
        {
            var b = moving[i].Bounds;
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            LightSpace.Encapsulate(ref lo, ref hi, b, _lightView);
            if (hi.Z < boxMin.Z || !new LightSpaceBox(lo, hi, false).OverlapsSideways(boxMin, boxMax)) { _shadowCounts.MovingLeftOut++; continue; }
            var swept = Bounds.FromMinMax(Vector3.Min(b.min, b.min + reach), Vector3.Max(b.max, b.max + reach));
            if (InSight(swept)) _movingSeen.Add(moving[i]);
            else _shadowCounts.MovingLeftOut++;
        }
        return _movingSeen;
    }

    /// <summary>
    /// Makes the working map the kept one again where it differs (where something moving was drawn
    /// into it, or where the kept one changed since), and leaves it bound: each such place is copied
    /// back, or, where the still casters reaching into it have few triangles (a sculpture turning
    /// over its podium), cleared, its casters left in <see cref="_redrawn"/> for drawing. Drawing a
    /// still caster beyond the cleared places changes nothing: its depth is there already.
    /// </summary>
    private void MendWorkingMap()
    {
        _mendByDrawing.Clear();
        for (int i = 0; i < _workStale.Count; i++)
        {
            var area = _workStale[i];
            if (TrianglesReaching(area, area.Texels / TexelsPerTriangle) < 0)
            {
                _shadowMap.CopyFrom(_stillShadowMap, area);
                _shadowCounts.CopiedTexels += area.Texels;
            }
            else _mendByDrawing.Add(area);
        }
        _shadowMap.BeginKeeping();
        _shadowCounts.MendedTexels += _mendByDrawing.Texels;
        for (int i = 0; i < _mendByDrawing.Count; i++) ShadowMap.ClearArea(_mendByDrawing[i]);
        CastersReaching(_mendByDrawing);
        _shadowCounts.MendingCasters += _redrawn.Count;
    }

    /// <summary>The triangles of the still casters reaching into <paramref name="area"/>, or -1 once past <paramref name="limit"/>.</summary>
    private long TrianglesReaching(in ShadowMapArea area, long limit)
    {
        long triangles = 0;
        for (int i = 0; i < _stillAreas.Count; i++)
        {
            if (!_stillAreas[i].Overlaps(area)) continue;
            triangles += _stillTriangles[i];
            if (triangles > limit) return -1;
        }
        return triangles;
    }

    /// <summary>Fills <see cref="_redrawn"/> with the kept depth's casters that reach into any of <paramref name="areas"/>, each once.</summary>
    private void CastersReaching(ShadowMapAreas areas)
    {
        var still = _kept;
        _redrawn.Clear();
        if (areas.Count == 0) return;
        if (_redrawnStamp.Length < still.Count) _redrawnStamp = new int[Math.Max(still.Count, _redrawnStamp.Length * 2)];
        if (++_stamp == int.MaxValue) { Array.Clear(_redrawnStamp); _stamp = 1; }
        for (int a = 0; a < areas.Count; a++)
            for (int i = 0; i < still.Count; i++)
            {
                if (_redrawnStamp[i] == _stamp || !_stillAreas[i].Overlaps(areas[a])) continue;
                _redrawnStamp[i] = _stamp;
                _redrawn.Add(still[i]);
            }
    }

    /// <summary>Notes the casters of the kept depth about to be drawn, where in the map each lies, and its triangles (the box is set).</summary>
    private void NoteKept(List<ShadowCaster> still)
    {
        _kept.Clear();
        _kept.AddRange(still);
        _stillAreas.Clear();
        _stillTriangles.Clear();
        for (int i = 0; i < still.Count; i++)
        {
            _stillAreas.Add(AreaOf(still[i].Bounds));
            _stillTriangles.Add(still[i].Mesh.IndexCount / 3);
        }
    }

    /// <summary>
    /// Draws casters into the map begun before (it stays bound): those whose vertices are kept here
    /// as one merged mesh (software OpenGL pays for every draw: seventy different pieces make one
    /// or two draws), closed ones apart from open ones so that their far sides can be culled, the
    /// rest (large meshes in several parts) instanced as usual.
    /// </summary>
    private void DrawCasterDepth(List<ShadowCaster> casters, InstanceBuffer buffer)
    {
        if (casters.Count == 0) return;
        if (!_mergedDepth.Valid)
        {
            DrawDepth(casters, buffer);
            return;
        }
        _openMerged.Clear();
        _unmerged.Clear();
        // Set before gathering: a full batch is drawn in the middle of it.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        GlExtras.DepthClamp(true);
        int before = _mergedDepth.Draws;
        // The batch winds mirrored casters back: one culling state serves all the closed ones.
        CullFacesAwayFromLight(closed: true, mirrored: false);
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            if (!MergedDepthBatch.CanTake(c.Mesh)) _unmerged.Add(c);
            else if (_closedSurfaces.IsClosed(c.Mesh)) _mergedDepth.Add(_shadowShapes.For(c.Mesh, c.Model), c.Model, _lightViewProj);
            else _openMerged.Add(c);
        }
        _mergedDepth.Flush(_lightViewProj);
        CullFacesAwayFromLight(closed: false, mirrored: false);
        for (int i = 0; i < _openMerged.Count; i++) _mergedDepth.Add(_openMerged[i].Mesh, _openMerged[i].Model, _lightViewProj);
        _mergedDepth.Flush(_lightViewProj);
        _shadowCounts.BothSides += _openMerged.Count;
        _shadowCounts.Batches += _mergedDepth.Draws - before;
        _shadowCounts.CastersDrawn += casters.Count - _unmerged.Count;
        Rlgl.DisableShader();
        RestoreCulling();
        GlExtras.DepthClamp(false);
        DrawDepth(_unmerged, buffer);
    }

    /// <summary>
    /// Culls, for a closed caster, the faces turned away from the light (those turned towards it lie
    /// nearer the light wherever light enters it); an open one keeps both sides, as a thin sheet must
    /// still cast a whole shadow. Outward faces turned towards the light wind anticlockwise in the
    /// light's view (OpenGL's front faces: the screen's projection turns them the other way, the
    /// light's does not); a mirrored transform turns them round.
    /// </summary>
    private static void CullFacesAwayFromLight(bool closed, bool mirrored)
    {
        if (!closed) { Rlgl.DisableBackfaceCulling(); return; }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(mirrored ? 0 : 1);
    }

    /// <summary>Back to rlgl's own culling (back faces), which the rest of the frame expects.</summary>
    private static void RestoreCulling()
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// Draws the kept depth again where <see cref="_changed"/> says: those places cleared, then the
    /// still casters that reach into any of them drawn once each, whole (beyond the cleared places
    /// they only meet the depth they left there before).
    /// </summary>
    private void RedrawKeptDepth(List<ShadowCaster> still)
    {
        if (_changed.IsWhole)
        {
            _shadowCounts.WholeRedraws++;
            _shadowCounts.RedrawnTexels += ShadowMapArea.Whole.Texels;
            _stillShadowMap.Begin();
            DrawCasterDepth(still, _stillShadowInstances);
            ShadowMap.End(_frameTarget);
            return;
        }
        _shadowCounts.PartRedraws++;
        _shadowCounts.RedrawnTexels += _changed.Texels;
        _stillShadowMap.BeginKeeping();
        var around = ShadowMapArea.None;
        for (int i = 0; i < _changed.Count; i++)
        {
            ShadowMap.ClearArea(_changed[i]);
            around = around.Union(_changed[i]);
        }
        CastersReaching(_changed);
        // Large casters (a chunk's surface) reach far past the places: filling only around them spares the rasterizer.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(around.X0, around.Y0, around.Width, around.Height);
        DrawCasterDepth(_redrawn, _stillShadowInstances);
        Rlgl.DisableScissorTest();
        ShadowMap.End(_frameTarget);
    }

    private void AddAreas(ShadowMapAreas into, List<Bounds> boxes)
    {
        for (int i = 0; i < boxes.Count; i++) into.Add(AreaOf(boxes[i]));
    }

    private ShadowMapArea AreaOf(in Bounds box)
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        LightSpace.Encapsulate(ref lo, ref hi, box, _lightView);
        return ShadowMapArea.Of(lo, hi, _lightBox.Min, _lightBox.Max);
    }

    /// <summary>The frusta of the cameras that draw anything; a new sight stamp when they are not the last frame's.</summary>
    private void CollectViewFrusta()
    {
        bool same = true;
        int slot = 0;
        _viewFrusta.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (cam.cullingMask == 0) continue;
            var viewProj = cam.worldToCameraMatrix * cam.projectionMatrix;
            if (slot < _sightViews.Count) { same &= _sightViews[slot] == viewProj; _sightViews[slot] = viewProj; }
            else { same = false; _sightViews.Add(viewProj); }
            slot++;
            _viewFrusta.Add(Frustum.FromViewProjection(viewProj));
        }
        if (slot < _sightViews.Count) { same = false; _sightViews.RemoveRange(slot, _sightViews.Count - slot); }
        if (!same) _sightStamp++;
    }

    private bool InSight(in Bounds bounds)
    {
        for (int i = 0; i < _viewFrusta.Count; i++) if (_viewFrusta[i].Intersects(bounds)) return true;
        return false;
    }

    /// <summary>Fits the light's box (see <see cref="LightBox"/>); true when it is new: the kept depth is then drawn again.</summary>
    private bool FitLightBox(Vector3 min, Vector3 max, float receiverMinZ, in Matrix4x4 view)
    {
        if (!_lightBox.Fit(min, max, receiverMinZ)) return false;
        var lo = _lightBox.Min;
        var hi = _lightBox.Max;
        _lightViewProj = view * LightSpace.Ortho(lo, hi);
        _normalOffset = MathF.Max(hi.X - lo.X, hi.Y - lo.Y) / ShadowMap.Size * 1.5f;
        _shadowDepthScale = 1f / (hi.Z - lo.Z);
        return true;
    }

    /// <summary>Draws casters' depth instanced, one call per mesh, into the map begun before (it stays bound).</summary>
    private void DrawDepth(List<ShadowCaster> casters, InstanceBuffer buffer)
    {
        var pass = _shadowPass;
        pass.Clear();
        for (int i = 0; i < casters.Count; i++)
        {
            var model = casters[i].Model;
            pass.Add(new DrawItem { Key = BatchKey.DepthOnly(casters[i].Mesh, model.GetDeterminant() < 0f), Model = model });
        }
        _shadowCounts.CastersDrawn += pass.ItemCount;
        pass.Build(DrawOrder.Opaque, mergeAllOfAKey: true);
        _shadowCounts.Batches += pass.Batches.Count;

        if (pass.Batches.Count > 0)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            GlExtras.DepthClamp(true);
            _depth.Use();
            if (_lightViewProjLocation == -2) _lightViewProjLocation = _depth.Location("uLightViewProj");
            GlProgram.SetMatrix(_lightViewProjLocation, _lightViewProj);
            buffer.Upload(pass);
            var batches = pass.Batches;
            for (int i = 0; i < batches.Count; i++)
            {
                var key = batches[i].Key;
                bool closed = _closedSurfaces.IsClosed(key.Mesh);
                if (!closed) _shadowCounts.BothSides += batches[i].Count;
                CullFacesAwayFromLight(closed, key.Mirrored);
                buffer.Draw(batches[i]);
            }
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
            RestoreCulling();
            GlExtras.DepthClamp(false);
        }
    }
}
