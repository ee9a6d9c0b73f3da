using Engine;
using Engine.ContentSystem;
using Engine.Serialization;

namespace Vell;

/// <summary>
/// Checks the pilot's grappling rope as the rope code takes it for granted: the controller names a rope template
/// whose root holds the rope, its segment pool and a line; the rope has at least one segment with a body, a hinge and
/// a box, a positive segment length, and a hook tagged "RopeHook" with a body and an attachment joint that points back
/// to the rope. Each problem is one line naming the template file.
/// </summary>
public static class RopeContentCheck
{
    public const string PilotTemplate = "Character/Pilot";

    public static void Check(List<string> errors)
    {
        if (!Content.Exists(PilotTemplate)) return;
        GameObject pilot;
        try
        {
            pilot = Content.Load<GameObject>(PilotTemplate);
        }
        catch (ContentException ex)
        {
            errors.Add(ex.Message);
            return;
        }
        var controller = pilot.GetComponent<RopeController>();
        if (controller == null) return;
        string at = $"{Content.FileOf(pilot) ?? PilotTemplate}: Vell.RopeController";
        if (pilot.GetComponent<HingeJoint2D>() == null || pilot.GetComponent<DistanceJoint2D>() == null)
            errors.Add($"{at}: the rope hangs from a hinge and a distance joint on the pilot; one is missing");
        if (!(controller.RopeLength > controller.MinLength) || !(controller.MinLength >= 0f))
            errors.Add($"{at}: RopeLength {controller.RopeLength} and MinLength {controller.MinLength}: the rope pays out from MinLength (0 or more) to a longer RopeLength");
        var template = controller.RopeTemplate;
        if (template == null)
        {
            if (controller.rope == null) errors.Add($"{at}: RopeTemplate is not set, so the pilot has no rope");
            return;
        }
        CheckRope(template, Content.FileOf(template) ?? template.Name, errors);
    }

    public static void CheckRope(GameObject template, string file, List<string> errors)
    {
        var rope = template.GetComponent<VariableRope2D>();
        if (rope == null)
        {
            errors.Add($"{file}: the rope template's root has no Vell.VariableRope2D");
            return;
        }
        if (!(rope.SegmentSize.Y > 0f) || !(rope.SegmentSize.X > 0f))
            errors.Add($"{file}: Vell.VariableRope2D.SegmentSize {rope.SegmentSize}: segments need a width and a length above 0");
        if (rope.Cache == null) errors.Add($"{file}: Vell.VariableRope2D.Cache is not set; segments come from the pool");
        else if (rope.Cache.Prefab == null) errors.Add($"{file}: the segment pool has no Prefab");
        if (rope.lineRenderer == null) errors.Add($"{file}: Vell.VariableRope2D.lineRenderer is not set; nothing draws the rope");
        if (rope.Segments.Count == 0) errors.Add($"{file}: Vell.VariableRope2D.Segments is empty; the rope always holds one segment");
        for (int i = 0; i < rope.Segments.Count; i++)
        {
            var segment = rope.Segments[i];
            if (segment == null || segment.GetComponent<Rigidbody2D>() == null || segment.GetComponent<HingeJoint2D>() == null
                || segment.GetComponent<BoxCollider2D>() == null)
                errors.Add($"{file}: Vell.VariableRope2D.Segments[{i}] needs a body, a hinge joint and a box collider");
        }
        var hook = rope.Hook;
        if (hook == null)
        {
            errors.Add($"{file}: Vell.VariableRope2D.Hook is not set");
            return;
        }
        if (!hook.GameObject.CompareTag(Tags.RopeHook)) errors.Add($"{file}: the hook is not tagged \"RopeHook\", so no attachment takes it");
        if (hook.GetComponent<Rigidbody2D>() == null) errors.Add($"{file}: the hook has no Rigidbody2D");
        if (hook.AttachementJoint == null) errors.Add($"{file}: Vell.RopeHook.AttachementJoint is not set; a payload has nothing to hang on");
        if (!ReferenceEquals(hook.Rope, rope)) errors.Add($"{file}: Vell.RopeHook.Rope does not point back to the rope");
    }
}
