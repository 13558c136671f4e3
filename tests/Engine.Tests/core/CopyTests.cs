/*
 * Checks what Objects.Instantiate carries from a template to its copy. The one test fills a Part
 * with plain values, references inside and outside the template, a nested array and an event call,
 * then copies it and compares both sides. References into the template must point into the copy,
 * while outside ones stay as they are.
 */
using Brackwater.Engine;
using Brackwater.Engine.Events;

namespace Brackwater.Engine.Tests.Core;

public class CopyTests : EngineTest
{
    public sealed class Entry
    {
        public int Level;
        public Transform? Spot;
    }

    private sealed class Part : Component
    {
        public int Count = 1;
        public Transform? Own;
        public Transform? Outside;
        public Entry[] Entries = [];
        public SceneEvent OnHit = new();
        public int Hits;

        [Designer]
        private float _secret = 1f;

        /// <summary>
        /// Private and without the Designer attribute, so it is not carried over; OnStart alone
        /// gives it a value.
        /// </summary>
        private int _runtime;

        public float Secret => _secret;

        public int Runtime => _runtime;

        public void SetSecret(float v) => _secret = v;

        public void Hit() => Hits++;

        protected override void OnStart() => _runtime = 5;
    }

    [Fact]
    public void CopyCarriesDesignerFieldsAndRemapsReferencesInsideTheTemplate()
    {
        var outside = new SceneObject("Outside").Transform;
        var template = new SceneObject("Template");
        var child = new SceneObject("Child");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var part = template.AddComponent<Part>();
        part.Count = 7;
        part.Own = child.Transform;
        part.Outside = outside;
        part.Entries = [new Entry { Level = 2, Spot = child.Transform }];
        part.OnHit.AddCall(part, nameof(Part.Hit));
        part.SetSecret(4f);
        // Hiding the template before any frame keeps its OnStart from running, which is why
        // part.Runtime is still 0 at the end while the copy reaches 5.
        template.SetActive(false);

        var copy = Objects.Instantiate(template);
        copy.SetActive(true);
        var cp = copy.GetComponent<Part>()!;
        var copyChild = copy.Transform.Find("Child")!;
        Assert.Equal(7, cp.Count);
        Assert.Same(copyChild, cp.Own);
        Assert.Same(outside, cp.Outside);
        Assert.NotSame(part.Entries, cp.Entries);
        Assert.Same(copyChild, cp.Entries[0].Spot);
        Assert.Equal(4f, cp.Secret);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.LocalPosition);
        // The call was added with the template's part as its target. It must now reach the copy,
        // so cp.Hits becomes 1 and part.Hits stays 0.
        cp.OnHit.Invoke();
        Assert.Equal(1, cp.Hits);
        Assert.Equal(0, part.Hits);
        Frames(1);
        Assert.Equal(5, cp.Runtime);
        Assert.Equal(0, part.Runtime);
    }
}
