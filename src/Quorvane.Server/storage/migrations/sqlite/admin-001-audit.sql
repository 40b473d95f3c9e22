CREATE TABLE admin_audit (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    at TEXT NOT NULL,
    actor TEXT NOT NULL,
    action TEXT NOT NULL,
    target TEXT NOT NULL,
    reason TEXT NOT NULL,
    before_state TEXT,
    after_state TEXT
);
CREATE TABLE admin_requests (
    request_id TEXT PRIMARY KEY,
    action TEXT NOT NULL,
    target TEXT NOT NULL,
    status INTEGER NOT NULL,
    body TEXT,
    created_at TEXT NOT NULL
);
CREATE TABLE admin_market_suspensions (
    match_id INTEGER NOT NULL,
    market_id INTEGER NOT NULL,
    suspended_at TEXT NOT NULL,
    PRIMARY KEY (match_id, market_id)
);
