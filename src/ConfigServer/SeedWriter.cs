using System.Data.Common;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;

namespace ConfigServer;

/// <summary>Writes a seed file's projects into an empty database, SQLite or PostgreSQL, inside the caller's transaction.</summary>
internal static class SeedWriter
{
    public static void Write(DbConnection db, DbTransaction tx, SeedData seed)
    {
        int listId = 0;
        foreach (var p in seed.Projects)
        {
            Require(EnumNames.TryParse(p.Brand, out Brands _), "brand", p.Brand, p.Id);
            Require(EnumNames.TryParse(p.Category, out ProjectCategory _), "category", p.Category, p.Id);
            Exec(db, tx, "INSERT INTO projects VALUES (@id, @name, @brand, @category, @salt, @hash)",
                ("@id", p.Id), ("@name", p.Name), ("@brand", p.Brand), ("@category", p.Category),
                ("@salt", Convert.FromHexString(p.SignatureSalt)), ("@hash", Convert.FromHexString(p.SignatureHash)));
            for (int i = 0; i < p.PromoMessages.Count; i++)
                Exec(db, tx, "INSERT INTO promo_texts VALUES (@id, @pos, @message)", ("@id", p.Id), ("@pos", i), ("@message", p.PromoMessages[i]));
            for (int i = 0; i < p.Creatives.Count; i++)
                Exec(db, tx, "INSERT INTO creatives VALUES (@id, @pos, @type, @link)",
                    ("@id", p.Id), ("@pos", i), ("@type", p.Creatives[i].AdType), ("@link", p.Creatives[i].FileLink));
        }
        // Platform records after every project, since they name the titles they promote.
        foreach (var p in seed.Projects)
        {
            foreach (var pl in p.Platforms)
            {
                Require(EnumNames.TryParse(pl.Platform, out Platforms _), "platform", pl.Platform, p.Id);
                Exec(db, tx, "INSERT INTO project_platforms VALUES (@id, @platform, @store, @test, @show, @cross, @log, @campaign, @override, @interval)",
                    ("@id", p.Id), ("@platform", pl.Platform), ("@store", pl.StoreUrl), ("@test", pl.TestAds), ("@show", pl.ShowAds),
                    ("@cross", pl.ShowCrossPromo), ("@log", pl.EnableLog), ("@campaign", pl.CampaignType), ("@override", pl.CampaignOverride),
                    ("@interval", (object?)pl.FullScreenAdInterval ?? DBNull.Value));
                for (int i = 0; i < pl.Placements.Count; i++)
                {
                    var row = pl.Placements[i];
                    Require(EnumNames.TryParse(row.Name, out PlacementNames _), "placement", row.Name, p.Id);
                    Require(EnumNames.TryParse(row.PlacementType, out PlacementTypes _), "placement type", row.PlacementType, p.Id);
                    Exec(db, tx, "INSERT INTO placements VALUES (@id, @platform, @pos, @placement, @type, @use)",
                        ("@id", p.Id), ("@platform", pl.Platform), ("@pos", i), ("@placement", row.Name), ("@type", row.PlacementType), ("@use", row.Use));
                }
                foreach (var sequence in pl.NetworkSequences)
                {
                    Require(EnumNames.TryParse(sequence.Placement, out PlacementNames _), "placement", sequence.Placement, p.Id);
                    listId++;
                    for (int i = 0; i < sequence.Networks.Count; i++)
                        Exec(db, tx, "INSERT INTO network_rows VALUES (@id, @platform, @list, @sort, @placement, @iteration, @adtype, @network)",
                            ("@id", p.Id), ("@platform", pl.Platform), ("@list", listId), ("@sort", i), ("@placement", sequence.Placement),
                            ("@iteration", sequence.IterationType), ("@adtype", sequence.Adtype), ("@network", sequence.Networks[i]));
                }
                for (int i = 0; i < pl.Promotes.Count; i++)
                    Exec(db, tx, "INSERT INTO promotions VALUES (@id, @platform, @pos, @promoted)",
                        ("@id", p.Id), ("@platform", pl.Platform), ("@pos", i), ("@promoted", pl.Promotes[i]));
            }
        }
    }

    static void Require(bool ok, string what, string value, int project)
    {
        if (!ok) throw new InvalidOperationException("The seed gives project " + project + " the unknown " + what + " \"" + value + "\"");
    }

    public static int Exec(DbConnection db, DbTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in parameters) ConfigStore.AddParameter(cmd, name, value);
        return cmd.ExecuteNonQuery();
    }

    public static object? Scalar(DbConnection db, DbTransaction? tx, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd.ExecuteScalar();
    }
}
