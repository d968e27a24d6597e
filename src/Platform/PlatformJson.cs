using System.Text.Json.Serialization;
using Platform.Store;

namespace Platform;

/// <summary>The files and receipts the desktop stand-ins write, with their serialization code generated at build time.</summary>
[JsonSerializable(typeof(DesktopProviderFile))]
[JsonSerializable(typeof(List<PurchaseLedger.Entry>))]
[JsonSerializable(typeof(PurchaseLedger.SimulatedReceipt))]
internal sealed partial class PlatformJson : JsonSerializerContext;
