using Kestra.Json;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

// The protocol's answer records live in an assembly that knows nothing of the engine; the kit reads them.
[assembly: StoredRecord(typeof(ORVVariables))]
[assembly: StoredRecord(typeof(AdPlacementsServer))]
[assembly: StoredRecord(typeof(NetworkServerDataFetch))]
[assembly: StoredRecord(typeof(CrossPromoId))]
[assembly: StoredRecord(typeof(CrossPromoURL))]
[assembly: StoredRecord(typeof(PromoText))]
