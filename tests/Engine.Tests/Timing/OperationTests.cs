/*
 * Looks up methods of small target classes with Operation.Find, by name and argument type, and
 * invokes what it finds. The classes derived from Base or made from it write their calls into a
 * list, so a test can tell which method ran and with what value. The tests cover argument
 * conversion, returned values and faults; a lookup that finds no match gives null instead of
 * throwing.
 */
using System.Collections;
using Gravemarch.Engine;

namespace Gravemarch.Engine.Tests.Timing;

/// <summary>Operations found by name call the method exactly as a direct call would.</summary>
public sealed class OperationTests
{
    public class Base
    {
        public readonly List<string> calls = new();

        public virtual void Hit() => calls.Add("base hit");

        /// <summary>
        /// The invariant culture keeps the decimal point, so 2.5 is logged as "take 2.5" whatever
        /// the machine's culture.
        /// </summary>
        public void Take(float amount) => calls.Add("take " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Name(string? name) => calls.Add("name " + (name ?? "null"));

        public bool Ready() => calls.Count > 0;

        public IEnumerator Walk()
        {
            calls.Add("walk");
            yield return null;
        }

        public void Fail() => throw new InvalidOperationException("broken on purpose");

        private void Hidden() => calls.Add("hidden");
    }

    public sealed class Derived : Base
    {
        public override void Hit() => calls.Add("derived hit");
    }

    public struct Counter
    {
        /// <summary>
        /// Throws its argument back in the message, which shows that the call reached the boxed
        /// struct and what it was given.
        /// </summary>
        public void Add(int n) => throw new NotSupportedException("struct " + n);
    }

    public static TheoryData<string, Type?, object?, bool, string> Calls => new()
    {
        // name, argument type, argument, public only, what the call did
        { "Hit", null, null, true, "derived hit" },           // found on the base, dispatched to the override
        { "Take", typeof(int), 2, true, "take 2" },           // a whole number passes as a float
        { "Take", typeof(double), 2.5, true, "take 2.5" },
        { "Name", typeof(string), "kim", true, "name kim" },
        { "Name", typeof(string), null, true, "name null" },
        { "Hidden", null, null, false, "hidden" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void An_operation_calls_its_method_with_the_argument_converted(string name, Type? argType, object? arg, bool publicOnly, string expected)
    {
        // The lookup below uses Base while the target is a Derived, so the "Hit" row can show that
        // the override is called.
        var target = new Derived();
        var op = Operation.Find(typeof(Base), name, argType, publicOnly);

        Assert.NotNull(op);
        op.Invoke(target, arg);

        // Comparing the whole list also fails if the method ran twice.
        Assert.Equal([expected], target.calls);
    }

    [Fact]
    public void Results_come_back_boxed_and_routines_come_back_unstarted()
    {
        var target = new Base();

        // Nothing has been called on the target yet, so Ready gives false.
        Assert.Equal(false, Operation.Find(typeof(Base), "Ready", null)!.InvokeForResult(target, null));
        var routine = Assert.IsAssignableFrom<IEnumerator>(Operation.Find(typeof(Base), "Walk", null, returnsEnumerator: true)!.InvokeForResult(target, null));
        // An iterator's body does not begin until the first MoveNext, so "walk" must not be logged
        // yet.
        Assert.Empty(target.calls);
        Assert.True(routine.MoveNext());
        Assert.Equal(["walk"], target.calls);
    }

    [Fact]
    public void Faults_reach_the_caller_as_a_direct_call_would_raise_them()
    {
        var fail = Operation.Find(typeof(Base), "Fail", null)!;
        var hit = Operation.Find(typeof(Base), "Hit", null)!;

        // Plain reflection would wrap this in a TargetInvocationException; here the method's own
        // exception has to arrive.
        Assert.Equal("broken on purpose", Assert.Throws<InvalidOperationException>(() => fail.Invoke(new Base())).Message);
        Assert.Throws<NullReferenceException>(() => hit.Invoke(null!));
        Assert.Throws<InvalidCastException>(() => hit.Invoke("not a Base"));
        // The lookup for int succeeds; the fault comes only at the call, when "x" cannot be turned
        // into a number.
        Assert.Throws<FormatException>(() => Operation.Find(typeof(Base), "Take", typeof(int))!.Invoke(new Base(), "x"));
        Assert.Null(Operation.Find(typeof(Base), "Take", typeof(string)));
        // With publicOnly left out a private method is not found, unlike in the "Hidden" row,
        // which passes false.
        Assert.Null(Operation.Find(typeof(Base), "Hidden", null));
        Assert.Null(Operation.Find(typeof(Base), "Missing", null));
        Assert.Equal("struct 3", Assert.Throws<NotSupportedException>(() => Operation.Find(typeof(Counter), "Add", typeof(int))!.Invoke(new Counter(), 3)).Message);
    }
}
