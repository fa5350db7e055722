using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Logging;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;

namespace Ringline.Game;

/// <summary>
/// Turns touches into paths. A press on a follower's touchable collider grabs the follower (and gives it a
/// destination marker); dragging moves the marker over the floor, never upward, and lays a node each time the
/// marker gets more than <see cref="minPathSegmentLength"/> from the last one. A press on a marker extends that
/// follower's path. A short, small press on a follower is a tap ("PathFollowerTapped"). Fingers 0 to 4 each have
/// a slot of their own, so five followers can be steered at once.
/// </summary>
public sealed class PathInputManager : Behaviour
{
    /// <summary>
    /// The controller keeps a skin's gap and rounds its moves, so a marker slid over flat ground can end a hair
    /// higher than it started. A rise within this is flattened out; a real climb undoes the whole move.
    /// </summary>
    private const float ClimbTolerance = 1e-3f;

    /// <summary>Per slot: the destination marker being steered.</summary>
    public SceneObject?[] destObject = Array.Empty<SceneObject?>();

    /// <summary>Per slot: the follower being steered.</summary>
    public SceneObject?[] objectOnPath = Array.Empty<SceneObject?>();

    /// <summary>Per slot: the slot's finger was down in the previous frame.</summary>
    public bool[] mouseDownLastFrame = Array.Empty<bool>();

    /// <summary>Per slot: where the last node was laid (or where laying starts).</summary>
    public Vector3[] lastPosOnPath = Array.Empty<Vector3>();

    /// <summary>Per slot: the viewport point (0..1 across the screen) where the press began.</summary>
    public Vector3[] initialClickPos = Array.Empty<Vector3>();

    /// <summary>Per slot: game time when the press began.</summary>
    public float[] timeSwipeStarted = Array.Empty<float>();

    /// <summary>Per slot: the press may still turn out to be a tap.</summary>
    public bool[] isTap = Array.Empty<bool>();

    /// <summary>Off: the slots are fed by the touches (the desktop's mouse is finger 0 among them).</summary>
    private bool usingMouse;

    /// <summary>Number of slots.</summary>
    private int maxTouches;

    /// <summary>The destination-marker template.</summary>
    public Template? destObjectPrefab;

    /// <summary>Layers of the touchable colliders of followers and markers.</summary>
    public int pathInputObjectLayer;

    /// <summary>Layers of the floor that paths are laid on.</summary>
    public int pathFloorLayer;

    /// <summary>Longest press, in seconds of game time, that can still be a tap.</summary>
    public float maxTapDuration = 0.15f;

    /// <summary>Largest movement, in fractions of the screen, that can still be a tap.</summary>
    public float maxTapDistance = 0.1f;

    /// <summary>Least world distance between two laid nodes.</summary>
    public float minPathSegmentLength = 0.2f;

    /// <summary>The names of the layers set in a mask, in layer order, leaving out layers without a name.</summary>
    public static string[] MaskToNames(int mask)
    {
        var names = new List<string>();
        for (int layer = 0; layer < 32; layer++)
        {
            if (((mask >> layer) & 1) == 0) continue;
            string name = LayerNames.NameOf(layer);
            if (name.Length > 0) names.Add(name);
        }
        return names.ToArray();
    }

    protected override void OnCreate()
    {
        maxTouches = 5;
        usingMouse = false;
        destObject = new SceneObject?[maxTouches];
        objectOnPath = new SceneObject?[maxTouches];
        mouseDownLastFrame = new bool[maxTouches];
        lastPosOnPath = new Vector3[maxTouches];
        initialClickPos = new Vector3[maxTouches];
        timeSwipeStarted = new float[maxTouches];
        isTap = new bool[maxTouches];
        CheckSettings();
    }

    private void CheckSettings()
    {
        if (MaskToNames(pathInputObjectLayer).Length == 0)
            Log.Diagnostic(LogLevel.Error, "No Path Input Object Layer defined! Please define a layer in the Path Input Manager component");
        if (MaskToNames(pathFloorLayer).Length == 0)
            Log.Diagnostic(LogLevel.Error, "No Path Floor Layer defined! Please define a layer in the Path Input Manager component");
        if (destObjectPrefab == null)
        {
            Log.Diagnostic(LogLevel.Error, "No Destination Object prefab defined! Please define a prefab in the Path Input Manager component");
            return;
        }
        if (!MakesDestinationObject(destObjectPrefab))
            Log.Diagnostic(LogLevel.Error, $"Destination Object prefab ({destObjectPrefab.Name}) must have the Destination Object component!");
    }

    /// <summary>A template is a builder, so the only way to see what it makes is to make one and throw it away.</summary>
    private bool MakesDestinationObject(Template template)
    {
        var probe = template.Clone(Runtime, new Vector3(0f, -10000f, 0f), Quaternion.Identity);
        bool has = probe.GetBehaviour<DestinationObject>() != null;
        Runtime.Destroy(probe);
        return has;
    }

    protected override void OnFrame()
    {
        var camera = Runtime.Rendering.MainCamera;
        for (int i = 0; i < maxTouches; i++)
        {
            // A finger that is coming up ends a press it holds; it cannot begin one.
            if (!FindTouch(i, out Touch touch) || (touch.Phase == TouchPhase.Ended && !mouseDownLastFrame[i]))
            {
                Release(i);
                continue;
            }
            // A finger lifted and put down again between two frames: the old press ends before the new one begins.
            if (mouseDownLastFrame[i] && touch.Phase == TouchPhase.Began) Release(i);
            if (!mouseDownLastFrame[i])
            {
                if (!BeginPress(i, touch, camera)) return;
            }
            else if (SceneObject.Exists(objectOnPath[i]) && SceneObject.Exists(destObject[i]))
            {
                Hold(i, touch, camera);
            }
            mouseDownLastFrame[i] = true;
        }
    }

    /// <summary>
    /// The finger with this id among this frame's touches (the last one listed if there are several). A finger
    /// lifted this frame is listed once more, as ended, where it came up: the slot is held one last time there and
    /// is up from the next frame, so the release frame's position still counts.
    /// </summary>
    private bool FindTouch(int fingerId, out Touch found)
    {
        found = default;
        bool any = false;
        var input = Input;
        for (int t = 0; t < input.TouchCount; t++)
        {
            var touch = input.GetTouch(t);
            if (touch.FingerId != fingerId) continue;
            found = touch;
            any = true;
        }
        return any;
    }

    /// <summary>A press begins: what did it land on? False ends this frame's input (a touchable collider without a parent).</summary>
    private bool BeginPress(int i, Touch touch, Camera? camera)
    {
        if (camera == null) return true;
        var ray = camera.ScreenPointToRay(touch.Position);
        if (!Runtime.Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, pathInputObjectLayer)) return true;

        var touched = hit.SceneObject;
        var parent = touched.Transform.Parent?.SceneObject;
        if (parent == null)
        {
            Log.Diagnostic(LogLevel.Error, $"{touched.Name} is using the PathInputObject layer, but does not have a parent object with either a PathFollower or a DestinationObject component!");
            return false;
        }

        timeSwipeStarted[i] = Time.Time;
        initialClickPos[i] = ToViewport(touch.Position);

        var follower = parent.GetBehaviour<PathFollower>();
        if (follower != null)
        {
            objectOnPath[i] = parent;
            destObject[i] = SceneObject.Exists(follower.destObject) ? follower.destObject : MakeMarker(parent, follower);
            lastPosOnPath[i] = parent.Transform.Position;
            isTap[i] = true;
            return true;
        }

        var marker = parent.GetBehaviour<DestinationObject>();
        if (marker != null)
        {
            objectOnPath[i] = marker.objectOnPath;
            destObject[i] = parent;
            lastPosOnPath[i] = parent.Transform.Position;
            isTap[i] = false;
            return true;
        }

        Log.Diagnostic(LogLevel.Error, $"{parent.Name} has a PathInputObject child, but does not have either a PathFollower or a DestinationObject component!");
        return true;
    }

    /// <summary>A new marker at the follower's feet, sized to the follower.</summary>
    private SceneObject? MakeMarker(SceneObject followerObject, PathFollower follower)
    {
        if (destObjectPrefab == null) return null;
        var ft = followerObject.Transform;
        var clone = destObjectPrefab.Clone(Runtime, ft.Position, ft.Rotation);
        follower.destObject = clone;
        var destination = clone.GetBehaviour<DestinationObject>();
        if (destination != null) destination.objectOnPath = followerObject;

        var followerController = followerObject.GetBehaviour<CharacterController>();
        var markerController = clone.GetBehaviour<CharacterController>();
        if (followerController != null && markerController != null)
        {
            markerController.Radius = followerController.Radius;
            markerController.Height = followerController.Height;
            markerController.Center = followerController.Center;
            var visible = clone.Transform.Find("Marker");
            if (visible != null) visible.LocalScale *= 2f * followerController.Radius;
        }
        return clone;
    }

    /// <summary>The finger is held: a tap candidate may turn into a drag; a drag walks the marker and lays nodes.</summary>
    private void Hold(int i, Touch touch, Camera? camera)
    {
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(touch.Position);
        if (!Runtime.Physics.Raycast(ray, out RaycastHit hit, float.PositiveInfinity, pathFloorLayer)) return;

        var followerObject = objectOnPath[i]!;
        var marker = destObject[i]!;
        var follower = followerObject.GetBehaviour<PathFollower>();
        var markerTransform = marker.Transform;

        if (isTap[i])
        {
            bool movedTooFar = Vector3.Distance(ToViewport(touch.Position), initialClickPos[i]) > maxTapDistance;
            bool heldTooLong = Time.Time - timeSwipeStarted[i] > maxTapDuration;
            if (movedTooFar || heldTooLong)
            {
                // A drag starts afresh from where the follower stands.
                Vector3 start = followerObject.Transform.Position;
                follower?.ClearPath();
                follower?.AddPathNode(start);
                markerTransform.Position = start;
                isTap[i] = false;
            }
        }

        if (isTap[i]) return;

        Vector3 before = markerTransform.Position;
        var controller = marker.GetBehaviour<CharacterController>();
        if (controller != null)
        {
            // Over the floor after the finger, but never up: a marker only goes down slopes and ledges.
            Vector3 motion = new(hit.Point.X - before.X, MathF.Min(hit.Point.Y - before.Y, 0f), hit.Point.Z - before.Z);
            controller.Move(motion);
            Vector3 after = markerTransform.Position;
            if (after.Y > before.Y + ClimbTolerance) markerTransform.Position = before;
            else if (after.Y > before.Y) markerTransform.Position = new Vector3(after.X, before.Y, after.Z);
        }

        Vector3 at = markerTransform.Position;
        if (Vector3.Distance(at, lastPosOnPath[i]) > minPathSegmentLength)
        {
            follower?.AddPathNode(at);
            lastPosOnPath[i] = at;
        }
    }

    /// <summary>The slot's finger is up: a press that stayed a tap says so to its follower.</summary>
    private void Release(int i)
    {
        var follower = objectOnPath[i];
        if (SceneObject.Exists(follower) && isTap[i]) follower!.SendMessage("PathFollowerTapped");
        objectOnPath[i] = null;
        destObject[i] = null;
        mouseDownLastFrame[i] = false;
    }

    /// <summary>The screen position of a touch as (x, y, 0), in pixels with y down.</summary>
    private Vector3 GetPosition(int id)
    {
        Vector2 p = usingMouse || id >= Input.TouchCount ? Input.PointerPosition : Input.GetTouch(id).Position;
        return new Vector3(p.X, p.Y, 0f);
    }

    private Vector3 ToViewport(Vector2 screen)
    {
        var size = Runtime.Screen;
        float x = size.Width > 0 ? screen.X / size.Width : 0.5f;
        float y = size.Height > 0 ? 1f - screen.Y / size.Height : 0.5f;
        return new Vector3(x, y, 0f);
    }
}
