import * as THREE from '../vendor/three/three.module.js';

// A particle effect drawn as particles: the game sends how many live, how long each lives and
// their colour; the page lets that many sparks rise and spread from the effect's place, each at
// its own point of its life, fading as it ages. Their paths are made here, so nothing but the
// effect's settings crosses the wire.

const mostShown = 400;
const rise = 0.6;
const spread = 0.5;

function scatter(count) {
  const seeds = new Float32Array(count * 4);
  let seed = 12345;
  for (let i = 0; i < seeds.length; i++) {
    seed = (seed * 16807) % 2147483647;
    seeds[i] = seed / 2147483647;
  }
  return seeds;
}

const seeds = scatter(mostShown);

export function makeParticles(particles) {
  const geometry = new THREE.BufferGeometry();
  geometry.setAttribute('position', new THREE.BufferAttribute(new Float32Array(mostShown * 3), 3));
  geometry.setAttribute('color', new THREE.BufferAttribute(new Float32Array(mostShown * 3), 3));
  const material = new THREE.PointsMaterial({ size: 0.08, vertexColors: true, transparent: true, depthWrite: false });
  const points = new THREE.Points(geometry, material);
  points.frustumCulled = false;
  points.userData.settings = particles;
  return points;
}

// Places the sparks for this moment (seconds of page time).
export function moveParticles(points, now) {
  const { count = 0, lifetime = 1, color = [1, 1, 1, 1] } = points.userData.settings;
  const shown = Math.min(mostShown, count);
  const positions = points.geometry.attributes.position;
  const colors = points.geometry.attributes.color;
  const life = Math.max(0.05, lifetime);
  for (let i = 0; i < shown; i++) {
    const [a, b, c, d] = seeds.subarray(i * 4, i * 4 + 4);
    const age = ((now / life + a) % 1);
    const angle = b * Math.PI * 2;
    const out = spread * age * (0.4 + c);
    positions.setXYZ(i, Math.cos(angle) * out, rise * age * (0.5 + d) * life, Math.sin(angle) * out);
    const fade = 1 - age;
    colors.setXYZ(i, color[0] * fade, color[1] * fade, color[2] * fade);
  }
  points.geometry.setDrawRange(0, shown);
  positions.needsUpdate = true;
  colors.needsUpdate = true;
  points.material.opacity = color[3] ?? 1;
}
