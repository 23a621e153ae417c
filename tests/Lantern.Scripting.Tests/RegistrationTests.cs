/*
 * Checks the registries through which a host prepares a script domain: adaptors, delegate
 * signatures and convertors, value type binders, JSON converters and method redirections. Each
 * test registers entries, then reads them back by lookup and by listing, which pins down the key
 * used, the listing order and what a repeated registration does. The private nested types are
 * minimal implementations that only need to be registered, apart from the carrier, whose two
 * properties are read back. Tests that need a domain create an empty one and dispose it at the
 * end.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lantern.Scripting.Tests;

public sealed class RegistrationTests
{
    private sealed class EnumeratorAdaptor : CrossBindingAdaptor
    {
        public override Type BaseType => typeof(System.Collections.IEnumerator);

        /// <summary>
        /// Makes the one adaptor reachable under a second key, so a lookup of IDisposable finds it
        /// too.
        /// </summary>
        public override IReadOnlyList<Type> AdditionalBaseTypes => [typeof(IDisposable)];

        public override Type AdaptorType => typeof(Carrier);

        public override object CreateAdaptor(ScriptDomain domain, object instance) => new Carrier(domain, instance);
    }

    private sealed class Carrier(ScriptDomain domain, object instance) : IAdaptor
    {
        public object? HotInstance => instance;

        public ScriptDomain? Domain => domain;
    }

    /// <summary>
    /// Tuple element names are not part of the runtime type, so the binder is found under
    /// typeof((int, int)) although it is declared with X and Y.
    /// </summary>
    private sealed class PointBinder : ValueTypeBinder<(int X, int Y)>;

    private sealed class FloatConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.GetSingle();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    /// <summary>
    /// Has the same signature as Func&lt;string, bool&gt; but gets no convertor, so converting to
    /// it has to go through rebinding.
    /// </summary>
    public delegate bool TextCheck(string text);

    [Fact]
    public void Adaptors_are_found_by_each_base_they_serve_and_create_carriers()
    {
        using var domain = new ScriptDomain();
        var adaptor = new EnumeratorAdaptor();

        domain.RegisterCrossBindingAdaptor(adaptor);

        Assert.Same(adaptor, domain.Adaptors.Find(typeof(System.Collections.IEnumerator)));
        Assert.Same(adaptor, domain.Adaptors.Find(typeof(IDisposable)));
        Assert.Null(domain.Adaptors.Find(typeof(object)));
        // The main base type is listed first and the additional ones follow in their own order.
        Assert.Equal([typeof(System.Collections.IEnumerator), typeof(IDisposable)], domain.Adaptors.Entries.Select(e => e.Key));
        var carrier = (IAdaptor)adaptor.CreateAdaptor(domain, "hot");
        Assert.Equal("hot", carrier.HotInstance);
        Assert.Same(domain, carrier.Domain);
    }

    [Fact]
    public void A_second_registration_for_a_type_replaces_the_first_in_place()
    {
        var registry = new TypeRegistry<string>();

        registry.Register(typeof(int), "a");
        registry.Register(typeof(long), "b");
        // Replaces "a" but keeps its position, so the listing reads c, b and the count stays 2.
        registry.Register(typeof(int), "c");

        Assert.Equal(["c", "b"], registry.Entries.Select(e => e.Value));
        Assert.Equal(2, registry.Count);
    }

    [Fact]
    public void Delegate_signatures_are_listed_once_in_order_and_checked_for_their_kind()
    {
        using var domain = new ScriptDomain();

        domain.Delegates.RegisterMethodDelegate<object>();
        domain.Delegates.RegisterMethodDelegate<int, int>();
        // Repeats the first signature. It adds no second entry and does not move the first one.
        domain.Delegates.RegisterMethodDelegate<object>();
        domain.Delegates.RegisterFunctionDelegate<string, bool>();
        domain.Delegates.RegisterFunctionDelegate<float>();

        Assert.Equal([typeof(Action<object>), typeof(Action<int, int>)], domain.Delegates.MethodDelegates);
        Assert.Equal([typeof(Func<string, bool>), typeof(Func<float>)], domain.Delegates.FunctionDelegates);
        // A delegate type of the wrong kind is refused: one that returns a value is no method
        // delegate, and one that returns nothing is no function delegate. A type that is no
        // delegate at all is refused as well, with its name in the message.
        Assert.Throws<ArgumentException>(() => domain.Delegates.RegisterMethodDelegate(typeof(Func<int>)));
        Assert.Throws<ArgumentException>(() => domain.Delegates.RegisterFunctionDelegate(typeof(Action)));
        Assert.Contains("String", Assert.Throws<ArgumentException>(() => domain.Delegates.RegisterMethodDelegate(typeof(string))).Message);
    }

    [Fact]
    public void Delegates_convert_through_a_registered_convertor_or_by_rebinding()
    {
        using var domain = new ScriptDomain();
        var converted = 0;
        // The counter shows whether a conversion took this convertor or another way.
        domain.Delegates.RegisterDelegateConvertor<Predicate<string>>(d =>
        {
            converted++;
            var f = (Func<string, bool>)d;
            return s => f(s);
        });
        Func<string, bool> isEmpty = s => s.Length == 0;

        var predicate = (Predicate<string>)domain.Delegates.Convert(isEmpty, typeof(Predicate<string>));
        // No convertor is registered for TextCheck, so the delegate is bound anew to the matching
        // signature and the counter stays at 1.
        var check = (TextCheck)domain.Delegates.Convert(isEmpty, typeof(TextCheck));

        Assert.True(predicate(""));
        Assert.False(check("x"));
        Assert.Equal(1, converted);
        // A delegate that already has the requested type comes back as the same object.
        Assert.Same(isEmpty, domain.Delegates.Convert(isEmpty, typeof(Func<string, bool>)));
        Assert.Equal([typeof(Predicate<string>)], domain.Delegates.Convertors.Entries.Select(e => e.Key));
        // Action<int> has no convertor and its signature does not match, so neither way works and
        // the call throws.
        Assert.Throws<ArgumentException>(() => domain.Delegates.Convert(isEmpty, typeof(Action<int>)));
    }

    [Fact]
    public void Binders_and_json_converters_are_recorded()
    {
        using var domain = new ScriptDomain();
        var binder = new PointBinder();
        var converter = new FloatConverter();

        domain.RegisterValueTypeBinder(binder);
        domain.RegisterJsonConverter(converter);

        Assert.Same(binder, domain.ValueTypeBinders.Find(typeof((int, int))));
        Assert.Equal([converter], domain.JsonConverters);
    }

    [Fact]
    public void Redirections_are_keyed_by_method_and_generic_methods_by_their_definition()
    {
        using var domain = new ScriptDomain();
        // Enumerable.Empty is looked up without type arguments, so this is the open generic
        // definition, the form expected in the listing at the end.
        var generic = typeof(Enumerable).GetMethod(nameof(Enumerable.Empty))!;
        var plain = typeof(Math).GetMethod(nameof(Math.Abs), [typeof(int)])!;
        RedirectionHandler first = _ => 1;
        RedirectionHandler second = _ => 2;

        // Registered for int but found for string below, because both constructed methods lead to
        // the same definition.
        domain.Redirections.Register(generic.MakeGenericMethod(typeof(int)), first);
        domain.Redirections.Register(plain, first);
        domain.Redirections.Register(plain, second);

        Assert.Same(first, domain.Redirections.Find(generic.MakeGenericMethod(typeof(string))));
        Assert.Same(second, domain.Redirections.Find(plain));
        Assert.Null(domain.Redirections.Find(typeof(Math).GetMethod(nameof(Math.Abs), [typeof(long)])!));
        // The generic method is listed as its definition, and the plain one appears once although
        // it was registered twice.
        Assert.Equal(new MethodBase[] { generic, plain }, domain.Redirections.Methods);
    }
}
