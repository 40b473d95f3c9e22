CREATE TABLE players (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    kind INTEGER NOT NULL,
    nick_name TEXT NOT NULL,
    level INTEGER NOT NULL DEFAULT 1,
    xp REAL NOT NULL DEFAULT 0,
    picture TEXT NOT NULL DEFAULT '',
    chips INTEGER NOT NULL DEFAULT 0 CHECK (chips >= 0),
    gems INTEGER NOT NULL DEFAULT 0 CHECK (gems >= 0),
    vip_coin INTEGER NOT NULL DEFAULT 0 CHECK (vip_coin >= 0),
    statuses_count INTEGER NOT NULL DEFAULT 0,
    quizzes_count INTEGER NOT NULL DEFAULT 0,
    vip_status INTEGER NOT NULL DEFAULT 0,
    created_at TEXT NOT NULL
);
CREATE TABLE wallet_ledger (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id INTEGER NOT NULL REFERENCES players(id),
    currency INTEGER NOT NULL,
    delta INTEGER NOT NULL,
    balance_after INTEGER NOT NULL CHECK (balance_after >= 0),
    reason TEXT NOT NULL,
    reference TEXT,
    created_at TEXT NOT NULL
);
CREATE INDEX ix_wallet_ledger_player ON wallet_ledger(player_id, id);
CREATE TABLE credentials (
    login_key TEXT PRIMARY KEY,
    login TEXT NOT NULL,
    player_id INTEGER NOT NULL UNIQUE REFERENCES players(id),
    password_hash BLOB NOT NULL,
    salt BLOB NOT NULL,
    iterations INTEGER NOT NULL
);
CREATE TABLE login_tokens (
    token_hash BLOB PRIMARY KEY,
    player_id INTEGER NOT NULL REFERENCES players(id),
    created_at TEXT NOT NULL
);
CREATE INDEX ix_login_tokens_player ON login_tokens(player_id, created_at);
CREATE TABLE facebook_accounts (
    user_id TEXT PRIMARY KEY,
    player_id INTEGER NOT NULL UNIQUE REFERENCES players(id)
);
CREATE TABLE devices (
    player_id INTEGER NOT NULL REFERENCES players(id),
    udid TEXT NOT NULL,
    push_token TEXT,
    platform INTEGER NOT NULL DEFAULT 0,
    updated_at TEXT NOT NULL,
    PRIMARY KEY (player_id, udid)
);
CREATE TABLE player_bonuses (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id INTEGER NOT NULL REFERENCES players(id),
    bonus_id INTEGER NOT NULL,
    flag INTEGER NOT NULL DEFAULT 0,
    offered_day TEXT NOT NULL,
    offered_at TEXT NOT NULL,
    collected_at TEXT
);
CREATE INDEX ix_player_bonuses_player ON player_bonuses(player_id, bonus_id, offered_day);
