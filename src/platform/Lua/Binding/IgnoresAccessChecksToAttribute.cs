namespace System.Runtime.CompilerServices;

/// <summary>
/// Lets the code of an assembly built at run time use the internal members of the named assembly; the
/// runtime recognises the attribute by its name, which no public type of the framework carries.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
internal sealed class IgnoresAccessChecksToAttribute(string assemblyName) : Attribute
{
    public string AssemblyName { get; } = assemblyName;
}
