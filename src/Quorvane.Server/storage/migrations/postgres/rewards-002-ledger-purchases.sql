CREATE INDEX ix_rewards_ledger_purchases ON wallet_ledger(player_id, reason) WHERE reason IN ('shop', 'bank');
