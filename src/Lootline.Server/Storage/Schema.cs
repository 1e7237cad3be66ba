namespace Lootline.Server.Storage;

/// <summary>
/// The service's tables, one script per schema version (both databases read the same SQL). A store applies
/// the scripts it has not applied yet, in order, at start; "schema_migrations" records which ones ran.
/// </summary>
internal static class Schema
{
    public const string MigrationsTable =
        "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, applied_at BIGINT NOT NULL)";

    public static readonly string[] Migrations =
    [
        // 1: accounts, their devices and sessions; saved games with their kept versions; leaderboard scores
        """
        CREATE TABLE accounts (
            user_id TEXT PRIMARY KEY,
            display_name TEXT NOT NULL,
            recovery_hash TEXT NOT NULL UNIQUE,
            created_at BIGINT NOT NULL);
        CREATE TABLE devices (
            device_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            linked_at BIGINT NOT NULL);
        CREATE TABLE sessions (
            token_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            expires_at BIGINT NOT NULL);
        CREATE INDEX sessions_by_user ON sessions (user_id);
        CREATE TABLE saves (
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            name TEXT NOT NULL,
            version BIGINT NOT NULL,
            data TEXT NOT NULL,
            saved_at BIGINT NOT NULL,
            description TEXT NOT NULL,
            stored_at BIGINT NOT NULL,
            PRIMARY KEY (user_id, name, version));
        CREATE TABLE scores (
            board_id TEXT NOT NULL,
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            score BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (board_id, user_id));
        CREATE INDEX scores_by_rank ON scores (board_id, score, user_id);
        """,
        // 2: how many scores each bucket of a board holds (ranks without counting the whole board)
        """
        CREATE TABLE score_buckets (
            board_id TEXT NOT NULL,
            bucket BIGINT NOT NULL,
            entries BIGINT NOT NULL,
            PRIMARY KEY (board_id, bucket));
        """,
        // 3: the server seeds of verifiable openings (sealed; at most one current per account), the openings
        //    handed out under them, and the accepted rare drops of the live feed
        """
        CREATE TABLE fair_seeds (
            commitment TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            sealed TEXT NOT NULL,
            next_nonce BIGINT NOT NULL,
            created_at BIGINT NOT NULL,
            revealed_at BIGINT);
        CREATE UNIQUE INDEX fair_seeds_current ON fair_seeds (user_id) WHERE revealed_at IS NULL;
        CREATE INDEX fair_seeds_by_user ON fair_seeds (user_id, revealed_at);
        CREATE TABLE fair_openings (
            commitment TEXT NOT NULL REFERENCES fair_seeds (commitment),
            nonce BIGINT NOT NULL,
            collection_id BIGINT NOT NULL,
            client_seed TEXT NOT NULL,
            opened_at BIGINT NOT NULL,
            PRIMARY KEY (commitment, nonce));
        CREATE TABLE rare_drops (
            commitment TEXT NOT NULL,
            nonce BIGINT NOT NULL,
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            collection_id BIGINT NOT NULL,
            collection_name TEXT NOT NULL,
            item_id BIGINT NOT NULL,
            item_name TEXT NOT NULL,
            rarity BIGINT NOT NULL,
            stattrack BIGINT NOT NULL,
            dropped_at BIGINT NOT NULL,
            PRIMARY KEY (commitment, nonce),
            FOREIGN KEY (commitment, nonce) REFERENCES fair_openings (commitment, nonce));
        CREATE INDEX rare_drops_newest ON rare_drops (dropped_at);
        """,
        // 4: how many players hold each score (ranks and ties without counting rows); the size of each kept
        // save (the per-user quota); when an account last signed in and when a session began (clean-ups);
        // the row the health check writes
        """
        CREATE TABLE score_counts (
            board_id TEXT NOT NULL,
            score BIGINT NOT NULL,
            bucket BIGINT NOT NULL,
            entries BIGINT NOT NULL,
            PRIMARY KEY (board_id, score));
        CREATE INDEX score_counts_by_bucket ON score_counts (board_id, bucket, score);
        ALTER TABLE saves ADD COLUMN size BIGINT NOT NULL DEFAULT 0;
        UPDATE saves SET size = length(data);
        ALTER TABLE accounts ADD COLUMN last_sign_in BIGINT NOT NULL DEFAULT 0;
        UPDATE accounts SET last_sign_in = created_at;
        ALTER TABLE sessions ADD COLUMN started_at BIGINT NOT NULL DEFAULT 0;
        CREATE INDEX sessions_by_expiry ON sessions (expires_at);
        CREATE INDEX accounts_by_last_sign_in ON accounts (last_sign_in);
        CREATE INDEX devices_by_user ON devices (user_id);
        CREATE INDEX scores_by_user ON scores (user_id);
        CREATE TABLE store_health (id INTEGER PRIMARY KEY, checked_at BIGINT NOT NULL);
        """,
        // 5: the newest version's time, description and size, and every version's size, read from an index
        // (SQLite keeps a row's columns in order: reading the size added after the text would walk the text)
        """
        CREATE INDEX saves_heads ON saves (user_id, name, version, saved_at, size, description);
        """,
        // 6: what each handed-out stream was reserved for (older rows: single openings), and the round of a case
        //    battle's drop in the feed (one battle's stream gives the player a drop each round)
        """
        ALTER TABLE fair_openings ADD COLUMN kind TEXT NOT NULL DEFAULT 'single';
        ALTER TABLE fair_openings ADD COLUMN rounds BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE fair_openings ADD COLUMN bots BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE fair_openings ADD COLUMN target_id BIGINT NOT NULL DEFAULT 0;
        ALTER TABLE fair_openings ADD COLUMN winning_draws BIGINT NOT NULL DEFAULT 0;
        CREATE TABLE rare_drops_by_round (
            commitment TEXT NOT NULL,
            nonce BIGINT NOT NULL,
            battle_round BIGINT NOT NULL DEFAULT 0,
            user_id TEXT NOT NULL REFERENCES accounts (user_id),
            collection_id BIGINT NOT NULL,
            collection_name TEXT NOT NULL,
            item_id BIGINT NOT NULL,
            item_name TEXT NOT NULL,
            rarity BIGINT NOT NULL,
            stattrack BIGINT NOT NULL,
            dropped_at BIGINT NOT NULL,
            PRIMARY KEY (commitment, nonce, battle_round),
            FOREIGN KEY (commitment, nonce) REFERENCES fair_openings (commitment, nonce));
        INSERT INTO rare_drops_by_round (commitment, nonce, battle_round, user_id, collection_id, collection_name, item_id, item_name, rarity, stattrack, dropped_at)
            SELECT commitment, nonce, 0, user_id, collection_id, collection_name, item_id, item_name, rarity, stattrack, dropped_at FROM rare_drops;
        DROP TABLE rare_drops;
        ALTER TABLE rare_drops_by_round RENAME TO rare_drops;
        CREATE INDEX rare_drops_newest ON rare_drops (dropped_at);
        """,
    ];
}
