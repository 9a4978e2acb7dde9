using System.Numerics;
using Dustline.Content.Worlds.Courses;
using Dustline.Game.Editor;
using Dustline.Game.State;

namespace Dustline.Content.Editor;

/// <summary>The tools of the editor: picking and moving, placing a checkpoint or a bend point, or a feature.</summary>
public enum EditorTool { Select, Checkpoint, Bend, Ramp, Boost, Catapult, Ice, Loose, Kerbs, Climb, Flag, Board, Drum, Crate }

/// <summary>What one undo step puts back: the course and what was picked.</summary>
public readonly record struct EditorSnapshot(TrackDescription Course, Handle? Selected);

/// <summary>
/// One track being edited, from the moment the editor opens it until the player leaves: the
/// course as it stands, the file it is kept in, what is picked, the history of edits, the view,
/// the tool and the test-drive choices. It outlives the editor's scene, so a test drive comes
/// back to exactly this.
/// </summary>
public sealed class EditorSession
{
    public EditorSession(Region region, string fileName, TrackDescription course, bool isNew)
    {
        Region = region;
        FileName = fileName;
        Course = course;
        SavedHash = isNew ? "" : CourseHash.Of(course);
        SavedCourse = isNew ? null : course;
        Dirty = isNew;
    }

    public Region Region { get; }

    /// <summary>The file in the tracks folder the course is saved to.</summary>
    public string FileName { get; }

    public TrackDescription Course { get; private set; }

    /// <summary>The course as last saved (or opened), and its hash: targets set for it stay only while the course is the same.</summary>
    public TrackDescription? SavedCourse { get; private set; }
    public string SavedHash { get; private set; }

    public bool Dirty { get; private set; }

    public Handle? Selected { get; set; }

    public EditorTool Tool { get; set; } = EditorTool.Checkpoint;

    public EditHistory<EditorSnapshot> History { get; } = new(200);

    /// <summary>Where the camera was; null until the editor has opened once.</summary>
    public EditorView? View { get; set; }

    /// <summary>Snap points to a 5 m grid and turns to 15°.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>The vehicle (1–6) a test drive uses.</summary>
    public int Vehicle { get; set; } = VehicleChoice.First;

    /// <summary>Bumped by every change of the course, so the scene knows to lay it again.</summary>
    public int Revision { get; private set; }

    /// <summary>Makes an edit: keeps the step for undoing and marks the course changed.</summary>
    public void Apply(string label, TrackDescription course, Handle? selected)
    {
        History.Push(label, new EditorSnapshot(Course, Selected), new EditorSnapshot(course, selected));
        Set(course, selected);
    }

    /// <summary>Changes the course without a history step (the moves of a drag, which the drag's end records as one).</summary>
    public void Preview(TrackDescription course, Handle? selected) => Set(course, selected);

    /// <summary>Records a drag that has ended as one step, from where it began.</summary>
    public void Commit(string label, EditorSnapshot before)
    {
        if (ReferenceEquals(before.Course, Course)) return;
        History.Push(label, before, new EditorSnapshot(Course, Selected));
    }

    public bool Undo()
    {
        if (History.Undo() is not { } step) return false;
        Set(step.Before.Course, step.Before.Selected);
        return true;
    }

    public bool Redo()
    {
        if (History.Redo() is not { } step) return false;
        Set(step.After.Course, step.After.Selected);
        return true;
    }

    /// <summary>The track as it would be saved: its targets only while the course is the one they were set on.</summary>
    public PlayerTrack Track
    {
        get
        {
            var course = Course;
            bool same = SavedCourse != null && CourseHash.Of(course) == SavedHash;
            course = course with { Number = 0, Targets = same ? SavedCourse!.Targets : default };
            return PlayerTrack.Of(FileName, course);
        }
    }

    /// <summary>Writes the track into its file; throws what the write throws.</summary>
    public PlayerTrack Save(TrackFolder folder)
    {
        var track = Track;
        folder.Save(track);
        SavedCourse = track.Description;
        SavedHash = track.Hash;
        Dirty = false;
        return track;
    }

    /// <summary>A point snapped to the grid when snapping is on.</summary>
    public Vector2 Snapped(Vector2 p) => Snap ? new Vector2(MathF.Round(p.X / 5f) * 5f, MathF.Round(p.Y / 5f) * 5f) : p;

    /// <summary>A heading snapped to 15° when snapping is on.</summary>
    public float Snapped(float heading) => Snap ? MathF.Round(heading / 15f) * 15f : heading;

    private void Set(TrackDescription course, Handle? selected)
    {
        Course = course;
        Selected = Valid(course, selected);
        Dirty = true;
        Revision++;
    }

    /// <summary>A handle that still exists in the course, or null.</summary>
    public static Handle? Valid(TrackDescription course, Handle? h) => h switch
    {
        { Kind: HandleKind.Checkpoint } c when c.Index >= course.Checkpoints.Length => null,
        { Kind: HandleKind.Feature } f when f.Index >= course.Features.Length => null,
        { Kind: HandleKind.Bend } b when b.Index >= course.Route.Length => null,
        { Kind: HandleKind.Finish } when course.Loop => null,
        _ => h,
    };
}
