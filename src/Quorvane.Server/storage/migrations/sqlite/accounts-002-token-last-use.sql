ALTER TABLE login_tokens ADD COLUMN last_used_at TEXT;
