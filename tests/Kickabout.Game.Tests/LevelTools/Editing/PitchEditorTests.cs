/*
 * Drives PitchEditor the way a user would, by placing, moving, resizing, renaming and deleting
 * parts, and checks the JSON text that comes out. The fixture is shared by the class, but each
 * test asks it for a new editor through NewPitch or Open, so edits do not leak between tests.
 * Parts are addressed by the NodePath that Place and similar calls return, or by name through
 * Find. Many tests end in AssertLintsClean, which puts the edited text through the content lint,
 * so a change to the editor must satisfy both the expected text and the lint.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kickabout.Engine.Content;
using Kickabout.Game.Scripts.LevelTools.Editing;

namespace Kickabout.Game.Tests.LevelTools.Editing;

/// <summary>The editor's operations write the hand-kept form, keep what the file must say in step, and undo as they were done.</summary>
public sealed class PitchEditorTests(EditorFixture fixture) : IClassFixture<EditorFixture>
{
    [Fact]
    public void PitchMadeFromNothing_LintsClean_AndReadsLikeAHandKeptOne()
    {
        var editor = fixture.NewPitch(world: 2);
        // The drop point is snapped: (1.2, 14.9) is written as [1, 0, 15] below. Place also
        // selects the new part, which the next line relies on.
        editor.Place(fixture.Part("Hole"), new Vector3(1.2f, 0, 14.9f));
        editor.SetField(editor.Selected!.Value, "", "Hole", "size", new JsonArray(9, 4));
        var block = editor.Place(fixture.Part("Block"), new Vector3(-3, 0, 22))!.Value;
        // A block's position is its centre, so a height of 1.2 puts it at y = 0.6 and it still
        // stands on the ground.
        editor.Resize(block, new Vector3(5, 1.2f, 0.8f));
        var defender = editor.Place(fixture.Part("Defender"), new Vector3(3, 0, 20))!.Value;
        editor.SetField(defender, "", "Defender", "seekDistance", JsonValue.Create(8));
        editor.Place(fixture.Part("Flag"), new Vector3(-5, 0, 8));
        // The keeper does not stay where it is dropped: placed at the origin, it is written at z =
        // 29.4 and turned by 180 degrees.
        editor.Place(fixture.Part("Keeper"), new Vector3(0, 0, 0));
        editor.SetComment("A hole, a wall, a flag and a keeper.");

        AssertLintsClean(editor);
        // The exact text is the contract here, including key order, the line breaks and the blank
        // line before the closing quotes, which gives the file its final newline. Placing the flag
        // also added its ref to the goal's "marks". ReplaceLineEndings is needed because a raw
        // literal takes the line endings of the source file.
        Assert.Equal("""
            {
              "comment": "A hole, a wall, a flag and a keeper.",
              "objects": [
                {"name": "Root", "children": [
                  {"template": "World_Pyramid", "overrides": [
                    {"path": "Goal_Cube_Pyramid", "component": "Goal", "fields": {"marks": [{"ref": "Root/level/GoalMark"}]}}
                  ]},
                  {"name": "level", "children": [
                    {"template": "Field", "overrides": [{"component": "PitchField", "fields": {"width": 14, "nearLine": -10}}]},
                    {"template": "Hole", "name": "Hole", "position": [1, 0, 15], "overrides": [{"component": "Hole", "fields": {"size": [9, 4]}}]},
                    {"template": "Block_Sandstone", "name": "Block", "position": [-3, 0.6, 22], "scale": [5, 1.2, 0.8]},
                    {"template": "GoalMark", "name": "GoalMark", "position": [-5, 0, 8]}
                  ]}
                ]},
                {"template": "Ball", "position": [0, 0.35, 0]},
                {"template": "GoalKeeper", "name": "GoalKeeper", "position": [0, 0, 29.4], "rotation": [0, 180, 0]},
                {"template": "Defender", "name": "Defender (1)", "position": [3, 0, 20], "rotation": [0, 180, 0], "overrides": [{"component": "Defender", "fields": {"seekDistance": 8}}]}
              ]
            }

            """.ReplaceLineEndings("\n"), editor.Text);
    }

    [Fact]
    public void Field_SetToTheTemplatesOwnValue_LeavesNoOverride()
    {
        var editor = fixture.NewPitch();
        var hole = editor.Place(fixture.Part("Hole"), new Vector3(0, 0, 10))!.Value;
        editor.SetField(hole, "", "Hole", "size", new JsonArray(6, 3));
        editor.SetField(hole, "", "Hole", "depth", JsonValue.Create(2.5));

        // Two ways back to the template: a value equal to the template's own, and null. Both must
        // drop their entry, and with no field left the whole "overrides" key goes.
        editor.SetField(hole, "", "Hole", "size", new JsonArray(4, 4)); // the template's own size
        editor.SetField(hole, "", "Hole", "depth", null);

        Assert.Equal("""{"template": "Hole", "name": "Hole", "position": [0, 0, 10]}""", Line(editor, "\"Hole\""));
        var size = editor.FieldsOf(hole).Find(f => f.Name == "size")!;
        // An unset field is still listed; its value is then the template's, here [4,4].
        Assert.False(size.IsSet);
        Assert.Equal("[4,4]", size.Value!.ToJsonString());
    }

    [Fact]
    public void Field_OutsideWhatTheLoaderTakes_IsBroughtInside()
    {
        var editor = fixture.NewPitch();
        var block = editor.Place(fixture.Part("Moving block"), new Vector3(0, 0, 10))!.Value;

        editor.SetField(block, "", "MovingWall", "period", JsonValue.Create(-3));

        // The value is corrected, not refused: -3 comes back as 0.01.
        Assert.Equal(0.01, PitchNodes.Number(editor.FieldsOf(block).Find(f => f.Name == "period")!.Value));
        AssertLintsClean(editor);
    }

    [Fact]
    public void EveryChange_UndoesToTheTextBefore_AndRedoesToTheTextAfter()
    {
        // The steps below lean on this pitch: it must hold both GoalMark and GoalMark (1), not be
        // in world 0 yet, and not have the wide goal, or a step would fail or change nothing.
        var editor = fixture.Open(File("Pitch_9_2"));
        var texts = new List<string> { editor.Text };
        // Order matters. The first Place selects the block that Resize, Turn and Duplicate then
        // work on, and GoalMark is deleted before its neighbour is renamed. Paths are looked up
        // inside the lambdas, so each is found in the pitch as it stands when its step runs.
        var steps = new Action[]
        {
            () => editor.Place(fixture.Part("Block"), new Vector3(4, 0, 25)),
            () => editor.Resize(editor.Selected!.Value, new Vector3(3, 2, 1)),
            () => editor.Turn(editor.Selected!.Value, 44),
            () => editor.Duplicate(editor.Selected!.Value),
            () => editor.Place(fixture.Part("Road"), new Vector3(0, 0, 1)),
            () => editor.SetWorld(0),
            () => editor.SetWideGoal(true),
            () => editor.Delete(Find(editor, "GoalMark")),
            () => editor.Rename(Find(editor, "GoalMark (1)"), "GoalMark Left"),
            () => editor.MakeVariant(Find(editor, "Block")),
        };
        foreach (var step in steps)
        {
            step();
            // A step that changed nothing would make the undo comparison below meaningless.
            Assert.NotEqual(texts[^1], editor.Text);
            texts.Add(editor.Text);
        }

        // texts[0] is the opened pitch and texts[i] the pitch after step i. Ten steps give eleven
        // texts, so undoing starts by expecting texts[9] and ends at texts[0]; CanUndo being false
        // then shows that each operation made exactly one undo step.
        for (int i = texts.Count - 2; i >= 0; i--)
        {
            editor.Undo();
            Assert.Equal(texts[i], editor.Text);
        }
        Assert.False(editor.CanUndo);
        for (int i = 1; i < texts.Count; i++)
        {
            editor.Redo();
            Assert.Equal(texts[i], editor.Text);
        }
        AssertLintsClean(editor);
    }

    [Fact]
    public void Drag_IsOneStep_AndADragThatEndsWhereItBeganIsNone()
    {
        var editor = fixture.NewPitch();
        var ball = editor.BallPath!.Value;
        var before = editor.Text;

        // The moves between BeginGesture and EndGesture fold into one undo step. The last one, i =
        // 20, lands on (4, 0, 6), and the ball keeps its own height of 0.35.
        editor.BeginGesture("drag");
        for (int i = 1; i <= 20; i++) editor.Move(ball, new Vector3(i * 0.2f, 0, i * 0.3f));
        editor.EndGesture();
        var dragged = editor.Text;
        // This gesture starts and ends at (4, 0, 6). It must record nothing, so the single Undo
        // below takes back the first drag and leaves nothing more to undo.
        editor.BeginGesture("drag back");
        editor.Move(ball, new Vector3(3, 0, 5));
        editor.Move(ball, new Vector3(4, 0, 6));
        editor.EndGesture();

        Assert.Contains("{\"template\": \"Ball\", \"position\": [4, 0.35, 6]}", dragged, StringComparison.Ordinal);
        editor.Undo();
        Assert.Equal(before, editor.Text);
        Assert.False(editor.CanUndo);
    }

    [Fact]
    public void Flags_AreListedInTheGoal_InTheOrderPlaced_AndFollowRenameReorderAndDelete()
    {
        var editor = fixture.NewPitch(world: 1);
        var first = editor.Place(fixture.Part("Flag"), new Vector3(-4, 0, 6))!.Value;
        var second = editor.Place(fixture.Part("Flag"), new Vector3(4, 0, 16))!.Value;
        Assert.Equal(["Root/level/GoalMark", "Root/level/GoalMark (1)"], editor.Marks());

        Assert.False(editor.Rename(first, "Left flag")); // the ball knows a flag by its name
        editor.Rename(first, "GoalMark Left");
        // Moves the mark one place earlier. The path in second still works after the other flag
        // was renamed, and the goal's list shows the new name without further calls.
        editor.MoveMark(second, -1);
        Assert.Equal(["Root/level/GoalMark (1)", "Root/level/GoalMark Left"], editor.Marks());

        editor.Delete(Find(editor, "GoalMark (1)"));
        Assert.Equal(["Root/level/GoalMark Left"], editor.Marks());
        editor.Delete(Find(editor, "GoalMark Left"));
        Assert.Empty(editor.Marks());
        // When the last flag goes, the goal's "marks" override must go with it, so the world's
        // line is as bare as in a pitch that never had a flag.
        Assert.DoesNotContain("overrides", Line(editor, "World_Tower"), StringComparison.Ordinal);
    }

    [Fact]
    public void Road_SitsOnAFenceSegment_AndOpensTheFenceThereOnly()
    {
        var editor = fixture.NewPitch();
        // Only z chooses the spot: x = 5 is dropped and z = 1.4 settles at 0, where the left and
        // right fence pieces numbered 3 open.
        var road = editor.Place(fixture.Part("Road"), new Vector3(5, 0, 1.4f))!.Value;
        Assert.Equal(new Vector3(0, 0, 0), editor.PartAt(road)!.Position);
        Assert.Equal(["Fence/Left (3)", "Fence/Right (3)"], OpenFences(editor));
        // Place returns null when a part cannot go there, as for this second road at z = -1 beside
        // the first at 0, so a caller has to check before taking the value.
        Assert.Null(editor.Place(fixture.Part("Road"), new Vector3(0, 0, -1)));

        // Moving the road must close pair 3 again as well as open pair 5.
        editor.Move(road, new Vector3(0, 0, 13));
        Assert.Equal(["Fence/Left (5)", "Fence/Right (5)"], OpenFences(editor));
        // The copy cannot share the original's spot; it goes to pair 0, whose overrides are added
        // after the existing ones.
        editor.Duplicate(road);
        Assert.Equal(["Fence/Left (5)", "Fence/Right (5)", "Fence/Left (0)", "Fence/Right (0)"], OpenFences(editor));
        AssertLintsClean(editor);

        // Cars from the right are stored as an override on the road's Lane, moved to x = 12.8 and
        // turned to -90; switching back removes the override instead of writing the default.
        Assert.True(editor.SetCarsFromRight(road, true));
        Assert.Contains("""{"path": "Lane", "position": [12.8, 0, 0], "rotation": [0, -90, 0]}""", editor.Text, StringComparison.Ordinal);
        AssertLintsClean(editor);
        editor.SetCarsFromRight(road, false);
        Assert.DoesNotContain("\"Lane\"", editor.Text, StringComparison.Ordinal);

        // road is still the original, so pair 5 closes and the copy's pair 0 stays open.
        editor.Delete(road);
        Assert.Equal(["Fence/Left (0)", "Fence/Right (0)"], OpenFences(editor));
    }

    [Fact]
    public void Patrol_WalksItsDefender_AndGoesWithIt()
    {
        var editor = fixture.NewPitch();
        var defender = editor.Place(fixture.Part("Defender"), new Vector3(3, 0, 14))!.Value;
        // AddPatrol returns the path of a patrol point, not of the patrol, which is why the result
        // can be moved and then handed to AddPatrolPoint to extend the same patrol.
        var point = editor.AddPatrol(defender)!.Value;
        editor.Move(point, new Vector3(-4, 0, 14));
        editor.AddPatrolPoint(point);
        AssertLintsClean(editor);
        Assert.Contains("""{"name": "Patrol", "components": [{"type": "Waypoints", "fields": {"targets": [{"ref": "Defender (1)", "component": "Defender"}]}}], "children": [""", editor.Text, StringComparison.Ordinal);

        // The patrol refers to its defender by name, so it has to be deleted along with it or the
        // ref would point at nothing.
        editor.Delete(Find(editor, "Defender (1)"));

        Assert.DoesNotContain("Patrol", editor.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Variant_HoldsThePartAndACopy_ShowsTheLayoutChosen_AndEachLayoutLintsClean()
    {
        var editor = fixture.NewPitch();
        var hole = editor.Place(fixture.Part("Hole"), new Vector3(0, 0, 14))!.Value;
        // Layouts count from 0: the original hole stays in layout 0 and the copy, whose path is
        // returned, is in layout 1. The new layout is the one shown, so the original is hidden.
        var copy = editor.MakeVariant(hole)!.Value;
        editor.Move(copy, new Vector3(3, 0, 20));
        Assert.Equal("Variant:1", editor.LayoutPicks());
        var hidden = editor.Parts().Find(p => p.Name == "Hole")!;
        Assert.False(hidden.Shown);

        editor.Place(fixture.Part("Block"), new Vector3(-4, 0, 8)); // goes into the layout being edited
        var layout = editor.AddLayout(copy)!.Value;

        Assert.Equal("Variant:2", editor.LayoutPicks());
        // The new layout starts as a copy of the one being edited, so it holds two parts: the hole
        // and the block placed just before. The path prefix keeps the other layouts out of the
        // count.
        Assert.Equal(2, editor.Parts().FindAll(p => p.Path.StartsWith(layout) && p.Kind == PartKind.Part).Count);
        AssertLintsClean(editor);
    }

    [Fact]
    public void World_ChangesTheBlocksStoneAndTheGoalsOverrides()
    {
        var editor = fixture.NewPitch(world: 0);
        editor.Place(fixture.Part("Block"), new Vector3(0, 0, 10));
        editor.Place(fixture.Part("Moving block"), new Vector3(0, 0, 16));
        editor.Place(fixture.Part("Flag"), new Vector3(3, 0, 6));
        // Set before the world changes, because the goal's overrides are addressed by a path
        // inside the world's template and must be carried over to the new world's goal, along with
        // the flag list.
        editor.SetWideGoal(true);

        editor.SetWorld(1);

        Assert.Contains("Block_Brick", editor.Text, StringComparison.Ordinal);
        Assert.Contains("MovingBlock_Brick", editor.Text, StringComparison.Ordinal);
        Assert.DoesNotContain("Stone\"", editor.Text, StringComparison.Ordinal);
        Assert.True(editor.WideGoal);
        Assert.Equal(["Root/level/GoalMark"], editor.Marks());
        AssertLintsClean(editor);
    }

    [Theory]
    [InlineData("Ball", "Every pitch has its ball")]
    [InlineData("Field", "Every pitch has its field")]
    [InlineData("Root", "holds the pitch")]
    public void WhatEveryPitchNeeds_CannotBeDeleted(string name, string message)
    {
        var editor = fixture.NewPitch();

        Assert.False(editor.Delete(Find(editor, name)));
        Assert.Contains(message, editor.Message, StringComparison.Ordinal);
        // A refused delete gives a message but must not leave an undo step behind.
        Assert.False(editor.CanUndo);
    }

    [Fact]
    public void OneChangeToAHandKeptPitch_ChangesOneLine()
    {
        var text = File("Pitch_3_1");
        var editor = fixture.Open(text);

        editor.Move(Find(editor, "Block (1)"), new Vector3(6.25f, 0, 12));

        var before = text.Split('\n');
        var after = editor.Text.Split('\n');
        Assert.Equal(before.Length, after.Length);
        // Lines are compared by index, which only works because the line counts were found equal
        // just before. Single demands exactly one difference, so a pitch rewritten in another
        // layout fails here.
        Assert.Single(Enumerable.Range(0, before.Length), i => before[i] != after[i]);
    }

    /// <summary>
    /// Lints the text as it would be saved, and prints that text below the problems, since a lint
    /// message alone rarely shows what the editor wrote.
    /// </summary>
    private void AssertLintsClean(PitchEditor editor)
    {
        var problems = fixture.Lint(editor);
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + editor.Text);
    }

    private static string File(string scene)
    {
        Assert.True(FolderContentSource.FindDefault().TryRead($"scenes/{scene}.json", out var text));
        return text;
    }

    private static NodePath Find(PitchEditor editor, string name) => editor.Parts().Find(p => p.Name == name)?.Path ?? throw new ArgumentException($"no '{name}' on the pitch");

    /// <summary>
    /// Single throws unless exactly one line contains the text, so pass something unique.
    /// Indentation and the list comma are trimmed, so the expected line does not depend on where
    /// the object stands in its list.
    /// </summary>
    private static string Line(PitchEditor editor, string containing) =>
        editor.Text.Split('\n').Single(l => l.Contains(containing, StringComparison.Ordinal)).Trim().TrimEnd(',');

    /// <summary>
    /// Collects the world's overrides with "active" set to false, which is how an opened fence
    /// piece is stored. The order is that of the override list, so the tests see which road was
    /// added last; a world without overrides gives an empty list.
    /// </summary>
    private static List<string> OpenFences(PitchEditor editor)
    {
        var world = editor.Document.NodeAt(editor.WorldPath!.Value)!;
        var open = new List<string>();
        if (world["overrides"] is JsonArray list)
            foreach (var o in list)
                if (o is JsonObject entry && entry["active"] is { } a && !a.GetValue<bool>()) open.Add(PitchNodes.PathOf(entry));
        return open;
    }
}
