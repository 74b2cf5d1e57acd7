/*
 * Lists the numbered steps that build and seed the database, each a delegate holding its own SQL
 * or a call to the seed code. Migrator sorts them by version, runs a step whose number is missing
 * from schema_version inside a transaction, then records the number. A step must therefore pass on
 * the transaction it is given and must not commit it. Numbers must be unique: a second step with a
 * number already recorded would be skipped without an error.
 */
using Dapper;

namespace Trampoline.Server.Data;

/// <summary>
/// The server's migrations, oldest first. A released migration is never edited: a change to the schema is a new
/// entry at the end. The SQL is the subset both engines read alike (integer keys are given by the server, not
/// generated, so they mean the same on SQLite and PostgreSQL).
/// </summary>
public static class Schema
{
    /// <summary>
    /// Later steps lean on earlier ones: 2 fills the tables of 1, and 4 needs both the tuning table
    /// of 1 and the revision row of 3. Step 4 replaces tuning version 1 only while its text still
    /// equals the old defaults exactly, so an altered record survives; it raises the revision
    /// either way, which takes a new database from 1 to 2. Other code relies on the keys in step 1:
    /// the unique brand title serves InsertGarmentAsync's lookup, and the key of player_garments
    /// lets GrantAsync skip repeats.
    /// </summary>
    public static IReadOnlyList<Migration> Migrations { get; } =
    [
        new(1, "catalogue, ownership, banners and tuning tables", (connection, transaction, _) => connection.ExecuteAsync(
            """
            create table brands (
                id integer primary key,
                title text not null unique,
                link text not null,
                color text not null,
                emblem text not null);
            create table brand_texts (
                brand_id integer not null references brands (id),
                lan text not null,
                description text not null,
                primary key (brand_id, lan));
            create table garments (
                id integer primary key,
                brand_id integer not null references brands (id),
                type text not null,
                price integer not null,
                parts_needed text not null,
                parts_hidden text not null,
                ability_value text not null,
                expiration integer not null,
                color text not null,
                pattern text not null,
                extra_id integer not null,
                starter integer not null);
            create table garment_texts (
                garment_id integer not null references garments (id),
                lan text not null,
                title text not null,
                description text not null,
                primary key (garment_id, lan));
            create table player_garments (
                player_id text not null,
                garment_id integer not null references garments (id),
                primary key (player_id, garment_id));
            create table banners (
                id integer primary key,
                material_index integer not null,
                board_name text not null,
                kind text not null,
                color text not null,
                pattern text not null);
            create table tuning (
                version integer primary key,
                json text not null);
            """, transaction: transaction)),
        new(2, "seed catalogue, banners and first tuning record", (connection, transaction, _) => SeedCatalogue.InsertAsync(connection, transaction)),
        new(3, "catalogue revision, raised by every change that servers cache", (connection, transaction, _) => connection.ExecuteAsync(
            """
            create table catalogue_revision (
                id integer primary key,
                revision integer not null);
            insert into catalogue_revision (id, revision) values (1, 1);
            """, transaction: transaction)),
        new(4, "the first tuning record holds the game scene's tuning", (connection, transaction, _) => connection.ExecuteAsync(
            """
            update tuning set json = @scene where version = 1 and json = @defaults;
            update catalogue_revision set revision = revision + 1 where id = 1;
            """, new { scene = SeedCatalogue.FirstTuning, defaults = SeedCatalogue.ComponentDefaultsTuning }, transaction)),
        new(5, "leaderboard of routines, one best score a name", (connection, transaction, _) => connection.ExecuteAsync(
            """
            create table leaderboard (
                name text primary key,
                score double precision not null,
                posted_at text not null);
            create index leaderboard_by_score on leaderboard (score desc);
            """, transaction: transaction)),
    ];
}
